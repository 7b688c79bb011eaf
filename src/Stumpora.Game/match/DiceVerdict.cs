namespace Stumpora.Game.Match;

/// <summary>
/// What the check of a match's dice found: <see cref="DiceCheck"/> says how far it got; a failed
/// check names the first roll at fault (1-based, in the order of the match; 0 when the fault is the
/// seed itself) and says why.
/// </summary>
public sealed record DiceVerdict(DiceCheck Check, int Roll, string Message)
{
    public static readonly DiceVerdict Waiting = new(DiceCheck.Waiting, 0, "Checking dice…");

    public static readonly DiceVerdict Verified = new(DiceCheck.Verified, 0, "Dice verified");

    /// <summary>A failed check: the short message names the roll (or the seed), <see cref="Why"/> says what is wrong.</summary>
    public static DiceVerdict Failed(int roll, string why) => new(DiceCheck.Failed, roll, roll > 0 ? $"Dice failed: roll {roll}" : "Dice failed: the seed")
    {
        Why = why,
    };

    public static DiceVerdict Unchecked(string why) => new(DiceCheck.Unchecked, 0, "Dice not checked") { Why = why };

    /// <summary>The reason in full (the short message on the result names only the roll).</summary>
    public string Why { get; init; } = "";
}
