using Stumpora.Engine.Platform;
using Stumpora.Protocol;

namespace Stumpora.Game;

/// <summary>
/// A replay asked for from the menu, played on the window by the game's loop between two frames of
/// the menu, which waits as it was and goes on when the viewer leaves.
/// </summary>
public sealed class ReplayViewer
{
    public MatchReplay? Requested { get; private set; }

    public void Watch(MatchReplay record) => Requested = record;

    /// <summary>Plays the requested replay until the viewer leaves or <paramref name="stop"/> holds; false when none was asked for.</summary>
    public bool PlayRequested(IPlatform window, Func<bool> stop)
    {
        if (Requested is not { } record)
        {
            return false;
        }
        Requested = null;
        using var session = ReplaySession.Start(window, record);
        while (!session.Left && !stop())
        {
            session.Tick();
        }
        return true;
    }
}
