namespace Stumpora.Engine.Timing;

/// <summary>A clock that only moves when told to: tests and simulations step it by hand.</summary>
public sealed class ManualClock(DateTime startUtc) : IClock
{
    public ManualClock()
        : this(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))
    {
    }

    public double CurrentTime { get; set; }

    /// <summary>The calendar time at <see cref="CurrentTime"/> 0.</summary>
    public DateTime StartUtc { get; } = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public DateTime UtcNow => StartUtc.AddSeconds(CurrentTime);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        CurrentTime += seconds;
    }
}
