namespace Stumpora.Bench.Rooms;

/// <summary>Relay latencies in 10 µs buckets up to 2 s (later ones in the last bucket); safe from many threads.</summary>
internal sealed class LatencyHistogram
{
    private const double BucketMicros = 10;
    private readonly long[] _buckets = new long[200_000];
    private long _count;

    public long Count => Interlocked.Read(ref _count);

    public void Add(double micros)
    {
        var i = (int)Math.Clamp(micros / BucketMicros, 0, _buckets.Length - 1);
        Interlocked.Increment(ref _buckets[i]);
        Interlocked.Increment(ref _count);
    }

    /// <summary>The latency below which the given share of samples fall, in milliseconds.</summary>
    public double PercentileMs(double share)
    {
        var target = (long)Math.Ceiling(Count * share);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += Interlocked.Read(ref _buckets[i]);
            if (seen >= target && target > 0)
            {
                return (i + 1) * BucketMicros / 1000.0;
            }
        }
        return double.NaN;
    }
}
