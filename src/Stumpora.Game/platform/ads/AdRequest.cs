namespace Stumpora.Game.Platform.Ads;

/// <summary>One request to the fallback network: targeting and test devices, the same for every ad.</summary>
public sealed record AdRequest(
    IReadOnlyList<string> Keywords,
    IReadOnlyList<string> TestDevices,
    string Gender,
    DateOnly Birthday,
    bool ChildDirected,
    IReadOnlyDictionary<string, string> Extras)
{
    public const string Simulator = "SIMULATOR";

    /// <summary>The request every ad of the fallback network is loaded with.</summary>
    public static AdRequest Common(string testDevice) => new(
        ["game"],
        [Simulator, testDevice],
        "male",
        new DateOnly(1985, 1, 1),
        false,
        new Dictionary<string, string> { ["color_bg"] = "9B30FF" });
}
