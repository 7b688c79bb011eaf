namespace Stumpora.Engine.Scenes;

/// <summary>
/// What a scene offers its controllers: values the wiring caches, the scene's controllers, the
/// long-lived ones, and the host's services and systems, looked for in that order. The wiring
/// registers; a controller only declares <see cref="ResolvedAttribute"/> members and is filled.
/// A test builds one of its own to hand a controller fakes.
/// </summary>
public sealed class Dependencies
{
    private readonly List<object> _cached = [];
    private readonly Func<Type, object?>? _outer;

    public Dependencies()
    {
    }

    internal Dependencies(Func<Type, object?> outer) => _outer = outer;

    /// <summary>Offers <paramref name="value"/> to every member of its type (or a base type or interface of it).</summary>
    public Dependencies Cache(object value)
    {
        _cached.Add(value);
        return this;
    }

    internal IReadOnlyList<object> Cached => _cached;

    /// <summary>Fills every [Resolved] member of <paramref name="target"/>; a required one with nothing to fill it fails.</summary>
    public void Inject(object target) => Inject(target, strict: true);

    internal void Inject(object target, bool strict)
    {
        foreach (var member in ResolvedMembers.Of(target.GetType()))
        {
            var value = Resolve(member.Type);
            if (value is null && !member.Optional)
            {
                if (!strict)
                {
                    continue;
                }
                throw new InvalidOperationException(
                    $"{member.Name} needs a {member.Type.Name}, but the scene has none: add one in the scene's wiring (or Cache it), or declare the member nullable if it may be missing.");
            }
            member.Set(target, value);
        }
    }

    // What the wiring cached comes first, so it can stand in for anything found further out.
    private object? Resolve(Type type)
    {
        foreach (var value in _cached)
        {
            if (type.IsInstanceOfType(value))
            {
                return value;
            }
        }
        return _outer?.Invoke(type);
    }
}
