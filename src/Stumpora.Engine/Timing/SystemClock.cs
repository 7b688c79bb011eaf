using System.Diagnostics;

namespace Stumpora.Engine.Timing;

/// <summary>The machine's clocks; the one place that reads them (the real-time symbols are banned everywhere else).</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the system clock
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>Holds nothing that changes: one for the process is enough.</summary>
    public static SystemClock Instance { get; } = new();

    public double CurrentTime => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
