namespace Stumpora.Engine.Routines;

/// <summary>
/// Waits one frame, exactly as yielding null does, and says by when the routine next has
/// something to do: a headless run that skips frames where nothing is due wakes it by
/// <see cref="DueAt"/> at the latest. Made once per routine and yielded again each frame.
/// </summary>
public sealed class NextFrame : YieldInstruction
{
    /// <summary>Game time by which the loop must run again; +∞ when only others' changes move it on.</summary>
    public double DueAt { get; set; } = double.PositiveInfinity;

    /// <summary>Sets <see cref="DueAt"/> and returns this, for <c>yield return frame.Due(...)</c>.</summary>
    public NextFrame Due(double gameTime)
    {
        DueAt = gameTime;
        return this;
    }

    internal override double Begin(RoutineContext context) => 0;

    internal override bool IsDone(RoutineContext context, double state) => true;
}
