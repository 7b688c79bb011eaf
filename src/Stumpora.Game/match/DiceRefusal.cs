namespace Stumpora.Game.Match;

/// <summary>The reasons the die's rule refuses a value, in the order the rule tests them.</summary>
public enum DiceRefusal
{
    LandsOnOther,
    NoCardEarly,
    NoCardLeft,
    StillFarBehind,
    AlreadyFarAhead,
}
