namespace Stumpora.Game.Match;

/// <summary>How many of each power one side may still use in this match.</summary>
public sealed class PlayerPowersCount
{
    public int PlusOne { get; private set; }
    public int Shield { get; private set; }
    public int Boomerang { get; private set; }

    /// <summary>All three counts at once: the match type's limits, the opponent's, or the state the other device holds.</summary>
    public void Set(int plusOne, int boomerang, int shield) => (PlusOne, Boomerang, Shield) = (plusOne, boomerang, shield);

    /// <summary>One use of <paramref name="power"/>.</summary>
    public void Spend(Power power)
    {
        switch (power)
        {
            case Power.PlusOne:
                PlusOne--;
                break;
            case Power.Shield:
                Shield--;
                break;
            default:
                Boomerang--;
                break;
        }
    }

    /// <summary>One more of <paramref name="power"/>: a reward that flew into the side's counters.</summary>
    public void Grant(Power power)
    {
        switch (power)
        {
            case Power.PlusOne:
                PlusOne++;
                break;
            case Power.Shield:
                Shield++;
                break;
            default:
                Boomerang++;
                break;
        }
    }
}
