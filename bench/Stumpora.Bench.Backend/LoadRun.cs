using System.Diagnostics;
using System.Globalization;

namespace Stumpora.Bench.Backend;

/// <summary>Runs one kind of request from many workers for a fixed time and reports rate and latency percentiles.</summary>
public static class LoadRun
{
    /// <summary>The report line, and how many requests failed: a run with failures measured something else.</summary>
    public static async Task<(string Line, int Failures)> RunAsync(string name, int concurrency, TimeSpan duration, Func<int, long, Task<bool>> request)
    {
        // A short warm-up so JIT and pools do not count.
        await Workers(concurrency, TimeSpan.FromSeconds(1), request);
        var (latencies, failures, elapsed) = await Workers(concurrency, duration, request);
        latencies.Sort();
        double At(double p) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))];
        return (string.Create(CultureInfo.InvariantCulture,
            $"{name,-34} {latencies.Count / elapsed.TotalSeconds,10:F0} req/s   p50 {At(0.50),7:F2} ms   p95 {At(0.95),7:F2} ms   p99 {At(0.99),7:F2} ms   max {At(1.0),8:F2} ms   failed {failures}"), failures);
    }

    private static async Task<(List<double> Latencies, int Failures, TimeSpan Elapsed)> Workers(int concurrency, TimeSpan duration, Func<int, long, Task<bool>> request)
    {
        var started = Stopwatch.GetTimestamp();
        var until = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var failures = 0;
        var results = await Task.WhenAll(Enumerable.Range(0, concurrency).Select(worker => Task.Run(async () =>
        {
            var mine = new List<double>(4096);
            for (long n = 0; Stopwatch.GetTimestamp() < until; n++)
            {
                var begin = Stopwatch.GetTimestamp();
                var ok = await request(worker, n);
                mine.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
                if (!ok)
                {
                    Interlocked.Increment(ref failures);
                }
            }
            return mine;
        })));
        return (results.SelectMany(r => r).ToList(), failures, Stopwatch.GetElapsedTime(started));
    }
}
