using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>
/// A replay asked for from the menu, which the game's loop plays on the window between two frames
/// of the menu (<see cref="ReplaySession.PlayRequested"/>); the menu waits as it was and goes on when the viewer leaves.
/// </summary>
public sealed class ReplayViewer
{
    public MatchReplay? Requested { get; private set; }

    public void Watch(MatchReplay record) => Requested = record;

    /// <summary>The requested record, once: null when none was asked for.</summary>
    public MatchReplay? Take()
    {
        var record = Requested;
        Requested = null;
        return record;
    }
}
