namespace Stumpora.Engine.Routines;

/// <summary>What a routine yields to pause. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when yielded; the wait is tested from the next frame on.</summary>
    internal abstract void Begin(RoutineContext context);

    internal abstract bool IsDone(RoutineContext context);
}

/// <summary>Waits seconds of game time (stretched by the time scale, stopped at scale 0); at least one frame.</summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    private double _until;

    public double Seconds { get; } = seconds;

    internal override void Begin(RoutineContext context) => _until = context.Time.Time + Seconds;

    internal override bool IsDone(RoutineContext context) => context.Time.Time >= _until - 1e-9;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(double seconds) : YieldInstruction
{
    private double _until;

    public double Seconds { get; } = seconds;

    internal override void Begin(RoutineContext context) => _until = context.Time.RealTime + Seconds;

    internal override bool IsDone(RoutineContext context) => context.Time.RealTime >= _until - 1e-9;
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    private long _until;

    internal override void Begin(RoutineContext context) => _until = context.Time.FrameCount + Math.Max(1, frames);

    internal override bool IsDone(RoutineContext context) => context.Time.FrameCount >= _until;
}

/// <summary>Waits until a condition holds, testing it once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override void Begin(RoutineContext context)
    {
    }

    internal override bool IsDone(RoutineContext context) => condition();
}

/// <summary>Waits while a condition holds, testing it once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override void Begin(RoutineContext context)
    {
    }

    internal override bool IsDone(RoutineContext context) => !condition();
}

/// <summary>Waits until a task ends (a web request); the routine resumes on the main loop.</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    internal override void Begin(RoutineContext context)
    {
    }

    internal override bool IsDone(RoutineContext context) => task.IsCompleted;
}

internal sealed class RoutineContext(Timing.GameTime time)
{
    public Timing.GameTime Time { get; } = time;
}
