namespace Stumpora.Game.Match;

/// <summary>How many of each power one side may still use in this match.</summary>
public sealed class PlayerPowersCount
{
    public int PlusOne;
    public int Shield;
    public int Boomerang;
}
