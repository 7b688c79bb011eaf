namespace Stumpora.Game.Match;

/// <summary>
/// The flags every controller of a match reads and writes. One copy per game instance (a host
/// service), so two instances in one test process keep their own.
/// </summary>
public sealed class MatchFlags
{
    /// <summary>While true no roll, move, turn timer, power timer or free hit starts.</summary>
    public bool gameStop;

    /// <summary>The roll in progress is a free hit (only "RunOut" crash points count).</summary>
    public bool IsFreeHit;

    /// <summary>Powers may open: set once six balls have been bowled.</summary>
    public bool OpenButtonTimer { get; internal set; }

    /// <summary>The coming match is in a private room (set by the connection controller).</summary>
    public bool isPrivateRoom { get; internal set; }

    /// <summary>A new match: powers stay shut until six balls have been bowled.</summary>
    public void ClosePowers() => OpenButtonTimer = false;

    /// <summary>The powers are open (a match taken up again past its first over).</summary>
    public void OpenPowers() => OpenButtonTimer = true;

    public void EnterPrivateRoom() => isPrivateRoom = true;

    public void LeavePrivateRoom() => isPrivateRoom = false;
}
