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

    // The first cached value of each type it can fill (by the type's number): what a walk of _cached in order finds first.
    private object?[] _cachedByType = [];
    private readonly Func<ResolvedMembers.Member, object?>? _outer;

    // When the partners of a member type (by number) last came or went, so that the end of the
    // wiring fills again only the members that may now get another one.
    private int[] _changedAt = [];

    public Dependencies()
    {
    }

    internal Dependencies(Func<ResolvedMembers.Member, object?> outer) => _outer = outer;

    /// <summary>Offers <paramref name="value"/> to every member of its type (or a base type or interface of it).</summary>
    public Dependencies Cache(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _cached.Add(value);
        var types = ProvidedTypes.Of(value.GetType());
        foreach (var type in types)
        {
            ProvidedTypes.Fit(ref _cachedByType, type);
            _cachedByType[type] ??= value;
        }
        NoteChanged(types);
        return this;
    }

    internal IReadOnlyList<object> Cached => _cached;

    /// <summary>Counts the changes of partners (<see cref="NoteChanged(int[])"/>): a fill remembers the count it saw.</summary>
    internal int Stamp { get; private set; }

    /// <summary>Fills every [Resolved] member of <paramref name="target"/>; a required one with nothing to fill it fails.</summary>
    public void Inject(object target) => Inject(target, strict: true);

    /// <summary>Fills every member; false when a required one found nothing (left as it was, unless <paramref name="strict"/>: then it fails).</summary>
    internal bool Inject(object target, bool strict)
    {
        var complete = true;
        foreach (var member in MembersOf(target))
        {
            complete &= Fill(target, member, strict);
        }
        return complete;
    }

    /// <summary>
    /// Completes a fill made at <paramref name="filledAt"/> (a <see cref="Stamp"/>): only the members
    /// whose partners came or went since are filled again; one that was left without its partner is
    /// filled again (and fails when there still is none).
    /// </summary>
    internal void Refill(object target, int filledAt, bool complete)
    {
        if (!complete)
        {
            Inject(target, strict: true);
            return;
        }
        if (filledAt == Stamp)
        {
            return;
        }
        foreach (var member in MembersOf(target))
        {
            if (ChangedSince(member, filledAt))
            {
                Fill(target, member, strict: true);
            }
        }
    }

    private static ResolvedMembers.Member[] MembersOf(object target) => target is Behaviour b ? b.Kind.Members : ResolvedMembers.Of(target.GetType());

    /// <summary>Values that fill members of the types numbered <paramref name="types"/> came or went.</summary>
    internal void NoteChanged(int[] types)
    {
        Stamp++;
        foreach (var type in types)
        {
            ProvidedTypes.Fit(ref _changedAt, type);
            _changedAt[type] = Stamp;
        }
    }

    internal void NoteChanged(int type)
    {
        Stamp++;
        ProvidedTypes.Fit(ref _changedAt, type);
        _changedAt[type] = Stamp;
    }

    // A member found by testing each value may have a new partner after any change at all.
    private bool ChangedSince(ResolvedMembers.Member member, int stamp) =>
        member.Listed ? member.Number < _changedAt.Length && _changedAt[member.Number] > stamp : Stamp > stamp;

    private bool Fill(object target, ResolvedMembers.Member member, bool strict)
    {
        var value = Resolve(member);
        if (value is null && !member.Optional)
        {
            if (!strict)
            {
                return false;
            }
            throw new InvalidOperationException(
                $"{member.Name} needs a {member.Type.Name}, but the scene has none: add one in the scene's wiring (or Cache it), or declare the member nullable if it may be missing.");
        }
        member.Set(target, value);
        return true;
    }

    // What the wiring cached comes first, so it can stand in for anything found further out.
    private object? Resolve(ResolvedMembers.Member member)
    {
        if (member.Listed)
        {
            if (member.Number < _cachedByType.Length && _cachedByType[member.Number] is { } found)
            {
                return found;
            }
        }
        else
        {
            foreach (var value in _cached)
            {
                if (member.Type.IsInstanceOfType(value))
                {
                    return value;
                }
            }
        }
        return _outer?.Invoke(member);
    }
}
