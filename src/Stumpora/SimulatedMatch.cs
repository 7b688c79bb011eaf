namespace Stumpora;

/// <summary>The outcome of one simulated match, seen from the human's seat (side 1).</summary>
public readonly record struct SimulatedMatch(bool Ended, string Result, int Runs1, int Runs2, int Wickets1, int Wickets2, int Balls, double GameSeconds)
{
    /// <summary>The prize the match was played for (twice its match type's entry).</summary>
    public int Prize { get; init; }

    public int Powers1 { get; init; }

    public int Powers2 { get; init; }

    /// <summary>Powers used per side and kind: plus one, shield, super power for side 1, then the same for side 2.</summary>
    public int[] PowerUses { get; init; } = new int[6];

    /// <summary>Cards drawn: movement, movement with a free hit, plus one, shield.</summary>
    public int[] Cards { get; init; } = [0, 0, 0, 0];

    public int ComputerStrikes { get; init; }

    public int ComputerStrikeHits { get; init; }

    /// <summary>Frames the host ran for the match (a skipped stretch counts as one).</summary>
    public long Frames { get; init; }
}
