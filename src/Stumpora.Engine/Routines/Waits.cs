namespace Stumpora.Engine.Routines;

/// <summary>What a routine yields to pause. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>
    /// Called when yielded; the wait is tested from the next frame on. What it returns is kept by
    /// the waiting routine, not by this object, so one wait object may be yielded by many routines.
    /// </summary>
    internal abstract double Begin(RoutineContext context);

    internal abstract bool IsDone(RoutineContext context, double state);
}

/// <summary>Waits seconds of game time (stretched by the time scale, stopped at scale 0); at least one frame.</summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    public double Seconds { get; } = seconds;

    internal override double Begin(RoutineContext context) => context.Time.Time + Seconds;

    internal override bool IsDone(RoutineContext context, double state) => context.Time.Time >= state - 1e-9;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(double seconds) : YieldInstruction
{
    public double Seconds { get; } = seconds;

    internal override double Begin(RoutineContext context) => context.Time.RealTime + Seconds;

    internal override bool IsDone(RoutineContext context, double state) => context.Time.RealTime >= state - 1e-9;
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    internal override double Begin(RoutineContext context) => context.Time.FrameCount + Math.Max(1, frames);

    internal override bool IsDone(RoutineContext context, double state) => context.Time.FrameCount >= state;
}

/// <summary>Waits until a condition holds, testing it once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override double Begin(RoutineContext context) => 0;

    internal override bool IsDone(RoutineContext context, double state) => condition();
}

/// <summary>Waits while a condition holds, testing it once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override double Begin(RoutineContext context) => 0;

    internal override bool IsDone(RoutineContext context, double state) => !condition();
}

/// <summary>Waits until a task ends (a web request); the routine resumes on the main loop.</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    internal override double Begin(RoutineContext context) => 0;

    internal override bool IsDone(RoutineContext context, double state) => task.IsCompleted;
}

internal sealed class RoutineContext(Timing.GameTime time)
{
    public Timing.GameTime Time { get; } = time;
}
