namespace Stumpora.Bench.Rooms;

/// <summary>Latencies in µs: 1 µs buckets below 2 ms, 10 µs below 200 ms, 1 ms up to 20 s (later ones in the last). One per thread: adding takes no lock.</summary>
internal sealed class LatencyHistogram
{
    private const int Fine = 2_000;
    private const int Mid = 19_800;
    private const int Coarse = 19_800;
    private readonly long[] _buckets = new long[Fine + Mid + Coarse];

    public long Count { get; private set; }

    public void Add(long micros)
    {
        var i = micros < 2_000 ? (int)Math.Max(0, micros)
            : micros < 200_000 ? Fine + (int)((micros - 2_000) / 10)
            : Math.Min(_buckets.Length - 1, Fine + Mid + (int)((micros - 200_000) / 1_000));
        _buckets[i]++;
        Count++;
    }

    public void AddAll(LatencyHistogram other)
    {
        for (var i = 0; i < _buckets.Length; i++)
        {
            _buckets[i] += other._buckets[i];
        }
        Count += other.Count;
    }

    /// <summary>The latency below which the given share of samples fall, in milliseconds (the bucket's top).</summary>
    public double PercentileMs(double share)
    {
        var target = Math.Max(1, (long)Math.Ceiling(Count * share));
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= target)
            {
                return Top(i) / 1000.0;
            }
        }
        return double.NaN;
    }

    /// <summary>"count;bucket:n,bucket:n…" of the buckets that hold samples, to cross a process boundary.</summary>
    public string ToText() =>
        Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";" + string.Join(',', _buckets.Select((n, i) => (n, i)).Where(b => b.n > 0).Select(b => $"{b.i}:{b.n}"));

    public static LatencyHistogram Parse(string text)
    {
        var h = new LatencyHistogram();
        var parts = text.Split(';');
        h.Count = long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var bucket in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = bucket.IndexOf(':', StringComparison.Ordinal);
            h._buckets[int.Parse(bucket.AsSpan(0, at), System.Globalization.CultureInfo.InvariantCulture)] = long.Parse(bucket.AsSpan(at + 1), System.Globalization.CultureInfo.InvariantCulture);
        }
        return h;
    }

    private static double Top(int i) => i < Fine ? i + 1 : i < Fine + Mid ? 2_000 + ((i - Fine + 1) * 10.0) : 200_000 + ((i - Fine - Mid + 1) * 1_000.0);
}
