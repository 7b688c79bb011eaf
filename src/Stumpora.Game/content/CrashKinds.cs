namespace Stumpora.Game.Content;

/// <summary>
/// The crash pictures, whose names are the crash kinds, in the order the board hands them out.
/// "RunOut" is the one kind the rules test by name (it still counts during a free hit).
/// </summary>
public static class CrashKinds
{
    public const string RunOut = "RunOut";

    public static readonly IReadOnlyList<string> Pictures = ["Bowled", RunOut, "Caught", "LBW", "Stumped", "HitWicket"];

    /// <summary>Box indices of the six crash points: never 0, 49 or 50 to 59.</summary>
    public static readonly IReadOnlyList<int> PredefinedBoxes = [13, 27, 42, 64, 77, 91];

    public static string Title(string kind) => kind switch
    {
        RunOut => "Run Out",
        "HitWicket" => "Hit Wicket",
        _ => kind,
    };
}
