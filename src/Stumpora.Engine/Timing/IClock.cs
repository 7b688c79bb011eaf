namespace Stumpora.Engine.Timing;

/// <summary>
/// The one source of time outside the frame, for the engine, the game and the entry points alike:
/// real seconds that never go back, and the calendar date and time. The rules never read it: they run
/// on <see cref="GameTime"/>, which the host advances. Tests hand over a <see cref="ManualClock"/>.
/// </summary>
public interface IClock
{
    /// <summary>Real seconds since the clock started; never goes back.</summary>
    double CurrentTime { get; }

    /// <summary>The calendar date and time, UTC (ids made from ticks, stamps in file names and logs).</summary>
    DateTime UtcNow { get; }
}
