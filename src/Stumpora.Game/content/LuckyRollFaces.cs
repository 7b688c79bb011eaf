namespace Stumpora.Game.Content;

/// <summary>
/// The lucky die's faces in order: positions 0 to 3 are the ordinary draw, 4 to 6 the special
/// draw every few rolls; each holds the outcome id its picture is named after.
/// </summary>
public static class LuckyRollFaces
{
    public static readonly IReadOnlyList<string> Ids = ["1", "9", "5", "2", "12", "7", "17"];

    public const int OrdinaryCount = 4;

    /// <summary>The line under the die once face <paramref name="id"/> has come up.</summary>
    public static string Outcome(string id) => id == "5" ? "No prize this time: roll again!" : "You won " + Caption(id) + "!";

    /// <summary>What a face shows: a short caption under its picture.</summary>
    public static string Caption(string id) => id switch
    {
        "1" => "100 Coins",
        "2" => "250 Coins",
        "3" => "500 Coins",
        "4" => "750 Coins",
        "5" => "Roll Again",
        "6" => "1,500 Coins",
        "7" => "2,500 Coins",
        "8" => "5,000 Coins",
        "9" => PowerNames.PlusOne,
        "10" => PowerNames.Shield,
        "11" => PowerNames.SuperPower,
        "12" => "Power Trio",
        "13" => PowerNames.PlusOne + " + " + PowerNames.SuperPower,
        "14" => PowerNames.PlusOne + " + " + PowerNames.Shield,
        "15" => "100 Coins + " + PowerNames.Shield,
        "16" => "500 Coins + " + PowerNames.SuperPower,
        "17" => "1,000 Coins + " + PowerNames.PlusOne,
        _ => "",
    };
}
