namespace Stumpora.Game.Content;

/// <summary>One match type: what it costs, what it pays, how long it lasts, which powers it allows.</summary>
public sealed class MatchSelection
{
    public string matchTypeid { get; private set; } = "";
    public int matchTypeCoins { get; private set; }
    public int matchWinCoins { get; private set; }
    public int MatchOvers { get; private set; }
    public int plusOne_Limit { get; private set; }
    public int shield_Limit { get; private set; }
    public int superPower_Limit { get; private set; }

    /// <summary>Takes every value at once: from the title's list or from the saved copy of it.</summary>
    public void Restore(string id, int entryCoins, int winCoins, int overs, int plusOne, int shield, int superPower)
    {
        matchTypeid = id;
        matchTypeCoins = entryCoins;
        matchWinCoins = winCoins;
        MatchOvers = overs;
        plusOne_Limit = plusOne;
        shield_Limit = shield;
        superPower_Limit = superPower;
    }

    public MatchSelection Copy() => (MatchSelection)MemberwiseClone();
}
