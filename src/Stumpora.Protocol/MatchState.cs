namespace Stumpora.Protocol;

/// <summary>
/// What both devices of an online match must agree on after every ball, by player number: the
/// pieces' box counts, the runs, the lives, the balls left and each player's power counts.
/// </summary>
public sealed record MatchState(int Box1, int Box2, int Runs1, int Runs2, int Lives1, int Lives2, int Balls, PowerCounts Powers1, PowerCounts Powers2)
{
    /// <summary>Far above any real match; a larger value is a corrupt or forged event.</summary>
    public const int MaxCount = 10_000;

    public const int MaxLives = 3;

    public object?[] ToWire() =>
        [Box1, Box2, Runs1, Runs2, Lives1, Lives2, Balls, Powers1.PlusOne, Powers1.Boomerang, Powers1.Shield, Powers2.PlusOne, Powers2.Boomerang, Powers2.Shield];

    /// <summary>Null unless the content is thirteen whole numbers, each in its range.</summary>
    public static MatchState? FromWire(object? content)
    {
        if (content is not object?[] { Length: 13 } parts || parts.Any(p => p is not int))
        {
            return null;
        }
        var v = parts.Select(p => (int)p!).ToArray();
        var counts = new[] { v[0], v[1], v[2], v[3], v[6], v[7], v[8], v[9], v[10], v[11], v[12] };
        if (counts.Any(c => c is < 0 or > MaxCount) || v[4] is < 0 or > MaxLives || v[5] is < 0 or > MaxLives)
        {
            return null;
        }
        return new MatchState(v[0], v[1], v[2], v[3], v[4], v[5], v[6], new PowerCounts(v[7], v[8], v[9]), new PowerCounts(v[10], v[11], v[12]));
    }

    /// <summary>
    /// The player numbers that won: a piece without lives loses (player 1's first), then the runs,
    /// then the lives; a draw names both, as a draw counts as a win.
    /// </summary>
    public int[] Winners()
    {
        if (Lives1 <= 0)
        {
            return [2];
        }
        if (Lives2 <= 0)
        {
            return [1];
        }
        if (Runs1 != Runs2)
        {
            return [Runs1 > Runs2 ? 1 : 2];
        }
        return Lives1 == Lives2 ? [1, 2] : [Lives1 > Lives2 ? 1 : 2];
    }

    /// <summary>The fields that differ, for the record of a healed match ("" when none).</summary>
    public string Difference(MatchState other)
    {
        var mine = ToWire();
        var theirs = other.ToWire();
        string[] names = ["box1", "box2", "runs1", "runs2", "lives1", "lives2", "balls", "plusOne1", "boomerang1", "shield1", "plusOne2", "boomerang2", "shield2"];
        return string.Join(", ", names.Where((_, i) => !Equals(mine[i], theirs[i])).Select(n => $"{n} {mine[Array.IndexOf(names, n)]}->{theirs[Array.IndexOf(names, n)]}"));
    }
}
