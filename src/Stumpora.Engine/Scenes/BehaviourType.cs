using System.Collections.Concurrent;
using System.Reflection;

namespace Stumpora.Engine.Scenes;

/// <summary>
/// What a scene needs to know of a controller's type, read once per type for the whole process: a
/// simulation builds a scene of some forty controllers for every match, and each look-up by type costs.
/// </summary>
internal sealed class BehaviourType
{
    private static readonly ConcurrentDictionary<Type, BehaviourType> ByType = new();

    private readonly Type _type;
    private ResolvedMembers.Member[]? _members;

    private BehaviourType(Type type)
    {
        _type = type;
        FrameHooks = (Declares(type, nameof(Behaviour.Update)), Declares(type, nameof(Behaviour.LateUpdate)));
        Provides = ProvidedTypes.Of(type);
    }

    public static BehaviourType Of(Type type) => ByType.TryGetValue(type, out var known) ? known : ByType.GetOrAdd(type, static t => new BehaviourType(t));

    /// <summary>Whether the type has its own Update and LateUpdate: the scene calls only those.</summary>
    public (bool Update, bool LateUpdate) FrameHooks { get; }

    /// <summary>The numbers of the member types it can fill (see <see cref="ProvidedTypes.Of"/>).</summary>
    public int[] Provides { get; }

    /// <summary>Its [Resolved] members; read when first asked, so that a member in error fails where it is filled.</summary>
    public ResolvedMembers.Member[] Members => _members ??= ResolvedMembers.Of(_type);

    private static bool Declares(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
