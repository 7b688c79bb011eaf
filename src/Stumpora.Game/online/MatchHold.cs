namespace Stumpora.Game.Online;

/// <summary>
/// A running online match waiting for a dropped connection: the opponent's (its seat is kept) or
/// this device's own (it is reconnecting), with the seconds of grace left.
/// </summary>
public sealed record MatchHold(bool OpponentAway, double SecondsLeft)
{
    /// <summary>What both devices show: "Opponent reconnecting… 0:25" or "Reconnecting… 0:25".</summary>
    public string Text
    {
        get
        {
            var left = (int)Math.Ceiling(SecondsLeft);
            var clock = $"{left / 60}:{left % 60:00}";
            return (OpponentAway ? "Opponent reconnecting… " : "Reconnecting… ") + clock;
        }
    }
}
