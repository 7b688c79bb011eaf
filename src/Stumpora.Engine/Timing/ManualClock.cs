namespace Stumpora.Engine.Timing;

/// <summary>A clock that only moves when told to: tests and simulations step it by hand.</summary>
public sealed class ManualClock : IClock
{
    public double CurrentTime { get; set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        CurrentTime += seconds;
    }
}
