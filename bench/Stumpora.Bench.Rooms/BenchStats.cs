namespace Stumpora.Bench.Rooms;

/// <summary>What the receive loops count: deliveries and their latency while a window is open, errors, disconnects.</summary>
internal sealed class BenchStats
{
    private volatile LatencyHistogram? _window;
    private long _errors;
    private long _disconnects;
    private string? _firstError;

    public long Errors => Interlocked.Read(ref _errors);

    public long Disconnects => Interlocked.Read(ref _disconnects);

    public string? FirstError => _firstError;

    public void Open(LatencyHistogram window) => _window = window;

    public void Close() => _window = null;

    public void Delivered(double micros) => _window?.Add(micros);

    public void Error(string frame)
    {
        Interlocked.CompareExchange(ref _firstError, frame, null);
        Interlocked.Increment(ref _errors);
    }

    public void Disconnected() => Interlocked.Increment(ref _disconnects);
}
