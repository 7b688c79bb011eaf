namespace Stumpora.Game.Menu;

/// <summary>The six labels of one match type's card in the main menu.</summary>
public sealed class MatchSelectionTypes
{
    public string matchTypeCoins_T = "";
    public string matchWinCoins_T = "";
    public string MatchOvers = "";
    public string plusOne_Limit = "";
    public string shield_Limit_T = "";
    public string superPower_Limit_T = "";
}
