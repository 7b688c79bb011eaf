namespace Stumpora.Protocol;

/// <summary>The codes of the match events between the two devices of an online match.</summary>
public static class MatchEventCode
{
    public const byte Move = 0;
    public const byte CrashPoints = 1;
    public const byte Dice = 2;
    public const byte Turn = 4;
    public const byte Name = 5;
    public const byte TimerStart = 6;
    public const byte TimerStop = 7;
    public const byte Picture = 8;
    public const byte Chat = 9;
    public const byte RewindCard = 10;
    public const byte BoardSnapshot = 13;
    public const byte Power = 14;
    public const byte GameStart = 15;
    public const byte Balls = 16;
    public const byte FreeHit = 17;
    public const byte GameComplete = 18;
    public const byte PowerLimits = 19;
    public const byte Team = 20;
    public const byte CenturyReward = 21;
    public const byte RewindPower = 22;

    /// <summary>The state after a ball, for both devices to compare.</summary>
    public const byte StateCheck = 23;

    /// <summary>A rematch asked, accepted, started or refused on the result screen.</summary>
    public const byte Rematch = 24;

    /// <summary>A game that was closed is back in its seat and asks for the match as the opponent holds it (outside the numbering).</summary>
    public const byte ResumeRequest = 30;

    /// <summary>The answer: the opponent's settled match and where both numberings go on from (outside the numbering).</summary>
    public const byte ResumeState = 31;

    public const byte Acknowledgement = 100;

    /// <summary>Whether a code is one the match exchanges (the rest are ignored).</summary>
    public static bool IsKnown(byte code) => code is <= Rematch and not (3 or 11 or 12) || code is ResumeRequest or ResumeState || code == Acknowledgement;
}
