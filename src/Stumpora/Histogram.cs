namespace Stumpora;

/// <summary>How often each whole value came up (values below 0 count as 0). Adds up the same in any order.</summary>
public sealed class Histogram
{
    private long[] _counts = new long[16];

    public long Count { get; private set; }

    public long Sum { get; private set; }

    /// <summary>The highest value seen, -1 when empty.</summary>
    public int Max { get; private set; } = -1;

    public double Mean => Count == 0 ? 0 : (double)Sum / Count;

    /// <summary>Matches that came out at exactly <paramref name="value"/>.</summary>
    public long this[int value] => value >= 0 && value < _counts.Length ? _counts[value] : 0;

    public void Add(int value) => Add(value, 1);

    public void Add(int value, long times)
    {
        value = Math.Max(0, value);
        if (value >= _counts.Length)
        {
            Array.Resize(ref _counts, Math.Max(value + 1, _counts.Length * 2));
        }
        _counts[value] += times;
        Count += times;
        Sum += value * times;
        Max = Math.Max(Max, value);
    }

    public void Merge(Histogram other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var v = 0; v <= other.Max; v++)
        {
            if (other._counts[v] != 0)
            {
                Add(v, other._counts[v]);
            }
        }
    }

    /// <summary>The smallest value at or below which <paramref name="share"/> of the matches lie (0 when empty).</summary>
    public int Percentile(double share)
    {
        var needed = Math.Ceiling(share * Count);
        long seen = 0;
        for (var v = 0; v <= Max; v++)
        {
            seen += _counts[v];
            if (seen >= needed && seen > 0)
            {
                return v;
            }
        }
        return Math.Max(0, Max);
    }
}
