namespace Stumpora.Engine.Scenes;

/// <summary>
/// What a scene offers its controllers: values the wiring caches, the scene's controllers, the
/// long-lived ones, and the host's services and systems, looked for in that order. The wiring
/// registers; a controller only declares <see cref="ResolvedAttribute"/> members and is filled.
/// A test builds one of its own to hand a controller fakes.
/// </summary>
public sealed class Dependencies
{
    /// <summary>About as many types as a match scene's members ask for: their look-ups start at that size.</summary>
    internal const int ExpectedTypes = 64;

    private readonly List<object> _cached = [];
    private readonly Dictionary<Type, object?> _cachedFor = new(ExpectedTypes);
    private readonly Func<Type, object?>? _outer;

    public Dependencies()
    {
    }

    internal Dependencies(Func<Type, object?> outer) => _outer = outer;

    /// <summary>Offers <paramref name="value"/> to every member of its type (or a base type or interface of it).</summary>
    public Dependencies Cache(object value)
    {
        _cached.Add(value);
        _cachedFor.Clear();
        return this;
    }

    internal IReadOnlyList<object> Cached => _cached;

    /// <summary>Fills every [Resolved] member of <paramref name="target"/>; a required one with nothing to fill it fails.</summary>
    public void Inject(object target) => Inject(target, strict: true);

    internal void Inject(object target, bool strict) => Inject(target, strict, null);

    /// <summary>
    /// As <see cref="Inject(object, bool)"/>; <paramref name="found"/> keeps what each type resolved to,
    /// for a pass over many targets in which nothing is added or removed.
    /// </summary>
    internal void Inject(object target, bool strict, Dictionary<Type, object?>? found)
    {
        foreach (var member in ResolvedMembers.Of(target.GetType()))
        {
            object? value;
            if (found is null)
            {
                value = Resolve(member.Type);
            }
            else if (!found.TryGetValue(member.Type, out value))
            {
                value = found[member.Type] = Resolve(member.Type);
            }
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
        // A type check that fails is slow, and every member asks every cached value; the answers hold until the next Cache.
        if (!_cachedFor.TryGetValue(type, out var cached))
        {
            foreach (var value in _cached)
            {
                if (type.IsInstanceOfType(value))
                {
                    cached = value;
                    break;
                }
            }
            _cachedFor[type] = cached;
        }
        return cached ?? _outer?.Invoke(type);
    }
}
