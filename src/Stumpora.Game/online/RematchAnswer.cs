namespace Stumpora.Game.Online;

/// <summary>The words of a rematch offer (the event's payload).</summary>
public static class RematchAnswer
{
    public const int No = 0;

    /// <summary>Asks for, or accepts, a rematch.</summary>
    public const int Yes = 1;

    /// <summary>Player 1's device: both asked in time, the new match starts.</summary>
    public const int Go = 2;

    /// <summary>Player 1's device: the time to answer ran out.</summary>
    public const int TimedOut = 3;
}
