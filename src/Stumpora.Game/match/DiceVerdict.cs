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

    public static DiceVerdict Failed(int roll, string why) => new(DiceCheck.Failed, roll, roll > 0 ? $"Dice check failed: roll {roll}" : "Dice check failed: " + why)
    {
        Why = why,
    };

    public static DiceVerdict Unchecked(string why) => new(DiceCheck.Unchecked, 0, "Dice not checked: " + why) { Why = why };

    /// <summary>The reason in full (the message of a failed roll names only the roll).</summary>
    public string Why { get; init; } = "";
}
