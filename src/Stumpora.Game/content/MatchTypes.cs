namespace Stumpora.Game.Content;

/// <summary>
/// The six match types, cheapest first. The prize is twice the entry; longer, dearer matches
/// allow more powers. Type 0 is also the private-room type (stake 100).
/// </summary>
public static class MatchTypes
{
    public static readonly IReadOnlyList<string> Titles =
        ["Gully Cricket", "Street League", "Club Match", "County Cup", "Test Arena", "World Final"];

    public static List<MatchSelection> Create() =>
    [
        Type("gully", 100, 2, 1, 1, 1),
        Type("street", 250, 3, 1, 1, 1),
        Type("club", 1000, 3, 2, 2, 1),
        Type("county", 5000, 4, 2, 2, 2),
        Type("test", 12500, 5, 3, 2, 2),
        Type("final", 50000, 5, 3, 3, 3),
    ];

    /// <summary>Checks the list as loaded: any fault here would break the economy or the match.</summary>
    public static void Validate(IReadOnlyList<MatchSelection> types)
    {
        if (types.Count == 0)
        {
            throw new InvalidDataException("There must be at least one match type.");
        }
        foreach (var t in types)
        {
            if (t.matchTypeCoins <= 0 || t.matchWinCoins < t.matchTypeCoins || t.MatchOvers <= 0
                || t.plusOne_Limit < 0 || t.shield_Limit < 0 || t.superPower_Limit < 0)
            {
                throw new InvalidDataException($"Match type \"{t.matchTypeid}\" has impossible values.");
            }
        }
    }

    private static MatchSelection Type(string id, int entry, int overs, int plusOne, int shield, int super)
    {
        var type = new MatchSelection();
        type.Restore(id, entry, entry * 2, overs, plusOne, shield, super);
        return type;
    }
}
