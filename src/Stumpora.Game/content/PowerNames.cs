namespace Stumpora.Game.Content;

/// <summary>The one name of each power, on every screen: the HUD, the lessons, the menu, the lucky roll and the cards.</summary>
public static class PowerNames
{
    public const string PlusOne = "Plus One";
    public const string Shield = "Shield";

    /// <summary>The super power, as the screens name it.</summary>
    public const string SuperPower = "Lightning";

    /// <summary>The three in the HUD's order: plus one, shield, lightning.</summary>
    public static readonly string[] InOrder = [PlusOne, Shield, SuperPower];
}
