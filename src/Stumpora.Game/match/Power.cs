namespace Stumpora.Game.Match;

/// <summary>The three powers, numbered as they travel to the opponent.</summary>
public enum Power
{
    PlusOne = 1,
    Shield = 2,
    SuperPower = 3,
}
