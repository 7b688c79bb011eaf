namespace Stumpora;

/// <summary>A share of matches with its 95 % interval (Wilson's score interval, sound near 0 and 1 and for few matches).</summary>
public readonly record struct Proportion(double Share, double Low, double High)
{
    private const double Z = 1.959963984540054;

    public static Proportion Of(long count, long total)
    {
        if (total <= 0)
        {
            return new Proportion(0, 0, 1);
        }
        double n = total;
        var p = count / n;
        var z2 = Z * Z;
        var centre = (p + (z2 / (2 * n))) / (1 + (z2 / n));
        var half = Z * Math.Sqrt((p * (1 - p) / n) + (z2 / (4 * n * n))) / (1 + (z2 / n));
        return new Proportion(p, Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
