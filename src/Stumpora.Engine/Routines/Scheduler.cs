using System.Collections;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Routines;

/// <summary>
/// Runs routines on one <see cref="GameTime"/>: each is stepped at most once per
/// <see cref="Update"/> and sleeps on what it yields (null: one frame; a wait; another
/// routine to run inside it; a handle to wait for).
/// </summary>
public sealed class Scheduler(GameTime time)
{
    private readonly List<RoutineHandle> _routines = [];
    private readonly RoutineContext _context = new(time);

    public GameTime Time => time;

    public int Count => _routines.Count(static r => r.IsRunning);

    /// <summary>Starts a routine; its first step runs at once, up to its first yield.</summary>
    public RoutineHandle Start(object? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(owner, routine);
        _routines.Add(handle);
        ActiveFrame = time.FrameCount;
        Step(handle);
        return handle;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public RoutineHandle Delay(object? owner, double seconds, Action action) =>
        Start(owner, DelayRoutine(seconds, action));

    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || !handle.IsRunning)
        {
            return;
        }
        handle.IsRunning = false;
        handle.Clear();
        ActiveFrame = time.FrameCount;
    }

    public void StopAll(object owner)
    {
        // Stopping only marks a routine; the list itself changes in Update, so it can be walked as it is.
        for (var i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
            {
                Stop(_routines[i]);
            }
        }
    }

    public void StopAll()
    {
        foreach (var handle in _routines.ToList())
        {
            Stop(handle);
        }
    }

    /// <summary>The last frame in which a routine started, ended, was stopped or went past what it waited for.</summary>
    public long ActiveFrame { get; private set; } = -1;

    /// <summary>
    /// Real seconds until a routine next has something to do: 0 when one waits frame by frame
    /// with no word of when (null, frames, a condition), +∞ when none waits on time.
    /// </summary>
    public double SecondsToDue() => SecondsToDue(afterChange: false);

    /// <summary>
    /// As <see cref="SecondsToDue()"/>; <paramref name="afterChange"/>: the last frame changed
    /// something, so a loop that only follows others' changes (a frame with no word of when) looks in the next.
    /// </summary>
    public double SecondsToDue(bool afterChange)
    {
        var due = double.PositiveInfinity;
        for (var i = 0; i < _routines.Count; i++)
        {
            var handle = _routines[i];
            if (!handle.IsRunning)
            {
                continue;
            }
            if (handle.WaitingFor is { } other)
            {
                // The routine it waits for has a due of its own; once that one has ended, this one goes on in the next frame.
                if (!other.IsRunning)
                {
                    return 0;
                }
                continue;
            }
            var seconds = handle.Waiting switch
            {
                WaitForSeconds => time.RealSecondsUntil(handle.WaitState),
                WaitForSecondsRealtime => Math.Max(0, handle.WaitState - time.RealTime),
                NextFrame frame => afterChange && double.IsPositiveInfinity(frame.DueAt) ? 0 : time.RealSecondsUntil(frame.DueAt),
                _ => 0,
            };
            if (seconds <= 0)
            {
                return 0;
            }
            if (seconds < due)
            {
                due = seconds;
            }
        }
        return due;
    }

    /// <summary>Moves the running routines of <paramref name="owner"/> from <paramref name="other"/> to this scheduler.</summary>
    internal void Adopt(object owner, Scheduler other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }
        foreach (var handle in other._routines.Where(r => ReferenceEquals(r.Owner, owner)).ToList())
        {
            other._routines.Remove(handle);
            _routines.Add(handle);
        }
    }

    /// <summary>Steps every routine whose wait is over. Routines started meanwhile wait for the next call.</summary>
    public void Update()
    {
        if (_routines.Count == 0)
        {
            return;
        }
        // Routines started during this pass are appended and skipped by their LastFrame.
        var ended = false;
        for (var i = 0; i < _routines.Count; i++)
        {
            var handle = _routines[i];
            if (!handle.IsRunning)
            {
                ended = true;
                continue;
            }
            if (handle.LastFrame == time.FrameCount)
            {
                continue;
            }
            var waited = handle.Waiting;
            if (waited is not null)
            {
                if (!waited.IsDone(_context, handle.WaitState))
                {
                    continue;
                }
                handle.Waiting = null;
            }
            if (handle.WaitingFor is { } other)
            {
                if (other.IsRunning)
                {
                    continue;
                }
                handle.WaitingFor = null;
                ActiveFrame = time.FrameCount;
            }
            Step(handle);
            ended |= !handle.IsRunning;
            // A loop that came back to the frame it waited on only polled; anything else moved the match on.
            if (!handle.IsRunning || !ReferenceEquals(handle.Waiting, waited) || handle.WaitingFor is not null)
            {
                ActiveFrame = time.FrameCount;
            }
        }
        // Finished and stopped routines leave the list once per pass, so removal never shifts the loop;
        // the pass has seen every routine, so it knows whether one ended.
        if (ended)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    private void Step(RoutineHandle handle)
    {
        handle.LastFrame = time.FrameCount;
        while (handle.IsRunning && handle.Top is { } top)
        {
            var more = top.MoveNext();
            if (!handle.IsRunning)
            {
                // The step stopped its own routine (its owner was destroyed): nothing is left to run.
                return;
            }
            if (!more)
            {
                handle.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case YieldInstruction wait:
                    handle.WaitState = wait.Begin(_context);
                    handle.Waiting = wait;
                    return;
                case RoutineHandle other:
                    if (other.IsRunning)
                    {
                        handle.WaitingFor = other;
                        return;
                    }
                    continue;
                case IEnumerator nested:
                    handle.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        if (handle.IsRunning)
        {
            handle.IsRunning = false;
        }
    }

    private static IEnumerator DelayRoutine(double seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
