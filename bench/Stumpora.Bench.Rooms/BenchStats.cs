using System.Collections.Concurrent;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// What the receive loops count: deliveries, their latency while a window is open, errors, disconnects.
/// Each receiving thread counts into its own histograms, so the generator's bookkeeping does not
/// contend across cores and charge its cost to the relay.
/// </summary>
internal sealed class BenchStats
{
    private const int MaxWindows = 16;
    private readonly ConcurrentBag<Local> _locals = [];
    private readonly ThreadLocal<Local> _local;
    private volatile int _window = -1;
    private long _errors;
    private long _disconnects;
    private string? _firstError;

    public BenchStats() => _local = new ThreadLocal<Local>(() =>
    {
        var local = new Local();
        _locals.Add(local);
        return local;
    });

    public long Errors => Interlocked.Read(ref _errors);

    public long Disconnects => Interlocked.Read(ref _disconnects);

    public string? FirstError => _firstError;

    /// <summary>Every event delivery counted so far, in or out of a window.</summary>
    public long Deliveries => _locals.Sum(l => Volatile.Read(ref l.All));

    public void Open(int window) => _window = window < MaxWindows ? window : throw new ArgumentOutOfRangeException(nameof(window));

    public void Close() => _window = -1;

    public void Delivered(long micros)
    {
        var local = _local.Value!;
        Interlocked.Increment(ref local.All);
        var window = _window;
        if (window >= 0)
        {
            (local.Windows[window] ??= new LatencyHistogram()).Add(micros);
        }
    }

    /// <summary>All threads' latencies of one closed window.</summary>
    public LatencyHistogram Window(int window)
    {
        var all = new LatencyHistogram();
        foreach (var local in _locals)
        {
            if (local.Windows[window] is { } h)
            {
                all.AddAll(h);
            }
        }
        return all;
    }

    public void Error(string frame)
    {
        Interlocked.CompareExchange(ref _firstError, frame, null);
        Interlocked.Increment(ref _errors);
    }

    public void Disconnected() => Interlocked.Increment(ref _disconnects);

    private sealed class Local
    {
        public readonly LatencyHistogram?[] Windows = new LatencyHistogram?[MaxWindows];
        public long All;
    }
}
