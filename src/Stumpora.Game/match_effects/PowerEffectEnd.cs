namespace Stumpora.Game.MatchEffects;

/// <summary>What the end of a power's presentation does.</summary>
public enum PowerEffectEnd
{
    PlusOne,
    OutNotout,
    Boomerang,
}
