namespace Stumpora.Game.Match;

/// <summary>
/// The die's public refusal rule on counts: the mover at box count m, the other piece at o, the
/// candidate value s and the rewind cards the mover has left. Each device applies it to its own
/// rolls and checks the opponent's with it.
/// </summary>
public static class DiceRule
{
    /// <summary>Why the value is refused, or null when it stands (the rules tested in order).</summary>
    public static DiceRefusal? Refusal(int m, int o, int s, int rewindCardsLeft)
    {
        if (m <= 9 && m + s == o)
        {
            return DiceRefusal.LandsOnOther;
        }
        if (s == 5 && m < 10)
        {
            return DiceRefusal.NoCardEarly;
        }
        if (s == 5 && rewindCardsLeft == 0)
        {
            return DiceRefusal.NoCardLeft;
        }
        if (m >= 11 && o > m + s && o - (m + s) >= 7 && (s <= 3 || s == 5))
        {
            return DiceRefusal.StillFarBehind;
        }
        if (m >= 11 && o <= m + s && m > o && m - o >= 7 && s >= 4)
        {
            return DiceRefusal.AlreadyFarAhead;
        }
        return null;
    }

    /// <summary>The words the details of a roll give for a refusal.</summary>
    public static string Describe(DiceRefusal why) => why switch
    {
        DiceRefusal.LandsOnOther => "would land on the other piece",
        DiceRefusal.NoCardEarly => "no card in the first ten boxes",
        DiceRefusal.NoCardLeft => "no rewind card left",
        DiceRefusal.StillFarBehind => "would stay 7+ behind",
        _ => "already 7+ ahead",
    };
}
