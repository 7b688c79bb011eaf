using Mono.Cecil;

namespace Stumpora.Game.Tests.Architecture;

/// <summary>
/// Two game instances in one process keep their own state (README, "One game instance, its own
/// state"): the game assembly has no static field that is written after start-up, and no static
/// table that can be changed in place.
/// </summary>
public sealed class InstanceStateTests
{
    /// <summary>Collections whose contents a static readonly field would still let anyone change.</summary>
    private static readonly string[] ChangeableCollections =
    [
        "System.Collections.Generic.List`1",
        "System.Collections.Generic.Dictionary`2",
        "System.Collections.Generic.HashSet`1",
        "System.Collections.Generic.Queue`1",
        "System.Collections.Generic.Stack`1",
        "System.Collections.Concurrent.ConcurrentDictionary`2",
        "System.Collections.Concurrent.ConcurrentQueue`1",
        "System.Collections.Concurrent.ConcurrentBag`1",
        "System.Text.StringBuilder",
    ];

    /// <summary>Process-wide state still being moved onto the game instance. Shrink this list; never add to it.</summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
    };

    /// <summary>
    /// Per-thread memos of a value computed from its key alone: whichever instance asks, the
    /// answer is the same, so nothing of one instance reaches another.
    /// </summary>
    private static readonly HashSet<string> PureCaches = new(StringComparer.Ordinal)
    {
        "Stumpora.Game.MatchEffects.Views.HudLayout._last",
    };

    internal static IEnumerable<string> ProcessWideState(IEnumerable<TypeDefinition> types) =>
        from type in types
        where !GameAssembly.IsCompilerMade(type)
        from field in type.Fields
        where field.IsStatic && !field.IsLiteral
              && (!field.IsInitOnly || ChangeableCollections.Contains(field.FieldType.GetElementType().FullName))
        select GameAssembly.Describe(field);

    [Fact]
    public void The_game_keeps_no_state_of_its_own_in_static_fields()
    {
        var found = ProcessWideState(GameAssembly.Instance.Types).ToList();
        var fresh = found.Where(f => !Known.Contains(f) && !PureCaches.Contains(f)).ToList();
        Assert.True(fresh.Count == 0,
            "Static state is shared by every game instance of the process. Keep it on the instance: a service given to the host "
            + "(host.SetService in GameServices, found with Host.GetService), a field of the controller, or an immutable table "
            + "(IReadOnlyList, FrozenDictionary, FrozenSet) filled once:\n" + string.Join("\n", fresh));
        var gone = Known.Except(found).ToList();
        Assert.True(gone.Count == 0, "These are no longer static state: take them off the Known list in InstanceStateTests:\n" + string.Join("\n", gone));
    }
}
