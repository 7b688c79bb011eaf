namespace Stumpora.Game.MatchEffects;

/// <summary>
/// Where a lightning strike from count n reaches: along its row of ten up to three boxes each way,
/// and the boxes one and two rows up and down (mirrored, as the rows alternate direction).
/// </summary>
public readonly record struct SuperPowerReach(int From, int ForwardEnd, int BackwardEnd, int Up1, int Up2, int Down1, int Down2)
{
    public static SuperPowerReach Of(int n)
    {
        var t = n / 10;
        var u = n % 10;
        var forward = u == 0 ? 0 : Math.Min(n + 3, (10 * t) + 10);
        var backward = u == 0 ? n - 3 : u == 1 ? 0 : Math.Max(n - 3, (10 * t) + 1);
        if (u == 0)
        {
            return new(n, forward, backward, n + 1, n + 20, n - 19, n - 20);
        }
        return new(n, forward, backward, (10 * (t + 1)) + (11 - u), (10 * (t + 2)) + u, (10 * (t - 1)) + (11 - u), (10 * (t - 2)) + u);
    }

    /// <summary>Whether a piece at <paramref name="target"/> is within the reach.</summary>
    public bool Reaches(int target)
    {
        if (ForwardEnd != 0 && target >= From && target <= ForwardEnd)
        {
            return true;
        }
        if (BackwardEnd != 0 && target >= BackwardEnd && target <= From)
        {
            return true;
        }
        return target >= 0 && (target == Up1 || target == Up2 || target == Down1 || target == Down2);
    }
}
