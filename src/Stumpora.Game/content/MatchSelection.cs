namespace Stumpora.Game.Content;

/// <summary>One match type: what it costs, what it pays, how long it lasts, which powers it allows.</summary>
public sealed class MatchSelection
{
    public string matchTypeid = "";
    public int matchTypeCoins;
    public int matchWinCoins;
    public int MatchOvers;
    public int plusOne_Limit;
    public int shield_Limit;
    public int superPower_Limit;

    public MatchSelection Copy() => (MatchSelection)MemberwiseClone();
}
