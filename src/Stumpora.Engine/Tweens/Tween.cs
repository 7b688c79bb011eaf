using Stumpora.Engine.Routines;

namespace Stumpora.Engine.Tweens;

/// <summary>
/// A running value animation: made by a <see cref="Tweener"/>, configured with the fluent setters
/// right after, then advanced once per frame until it completes or is killed. Position is kept
/// as total time, so a long frame lands exactly where a run of short ones would.
/// </summary>
public abstract class Tween
{
    private Func<float, float> _ease = t => t;
    private Action? _onComplete;
    private double _total;
    private bool _begun;
    private int _loop = -1;

    public object? Owner { get; private set; }

    /// <summary>Seconds before the first run starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Runs to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, ignoring the time scale (menus while the match is paused).</summary>
    public bool IsUnscaled { get; private set; }

    public bool IsPaused { get; set; }

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Seconds of one run.</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus every run; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    internal bool InSequence { get; set; }

    public Tween SetOwner(object owner)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> runs (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        _ease = t => Easing.Evaluate(ease, t);
        return this;
    }

    /// <summary>A custom curve from [0, 1]; it should give 0 at 0 and 1 at 1.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        _ease = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary>True: runs on real time, so it goes on at time scale 0.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action ?? throw new ArgumentNullException(nameof(action));
        return this;
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Seek(double.PositiveInfinity);
            Finish();
            return;
        }
        IsActive = false;
        Ended();
    }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c></summary>
    public YieldInstruction WaitForCompletion() => new WaitWhile(() => IsActive);

    /// <summary>Moves on by <paramref name="seconds"/>; true when the tween has now ended.</summary>
    internal bool Advance(double seconds)
    {
        if (!IsActive)
        {
            return true;
        }
        if (IsPaused)
        {
            return false;
        }
        if (Seek(_total + seconds))
        {
            Finish();
        }
        return !IsActive;
    }

    /// <summary>Shows the tween at <paramref name="total"/> seconds from its start; true when that is past its end.</summary>
    internal bool Seek(double total)
    {
        _total = total;
        if (total < Delay)
        {
            return false;
        }
        if (!_begun)
        {
            _begun = true;
            OnBegin();
        }
        var run = total - Delay;
        double duration = Duration;
        long loop;
        double t;
        var finished = false;
        if (duration <= 0 || double.IsPositiveInfinity(run))
        {
            // A zero-length tween, or a jump to the end: the last run's end (the current one's when endless).
            loop = Loops < 0 ? Math.Max(_loop, 0) : Loops - 1;
            t = 1;
            finished = true;
        }
        else if (Loops >= 0 && run >= (Loops * duration) - 1e-9)
        {
            loop = Loops - 1;
            t = 1;
            finished = true;
        }
        else
        {
            loop = (long)Math.Floor(run / duration);
            t = Math.Clamp((run - (loop * duration)) / duration, 0, 1);
        }
        if (loop != _loop)
        {
            if (_loop >= 0 && loop > _loop)
            {
                // Close the run that ended inside this frame first, so steps at its very end still happen.
                Render(_ease(LoopType == LoopType.Yoyo && _loop % 2 == 1 ? 0f : 1f));
            }
            _loop = (int)Math.Min(loop, int.MaxValue);
            OnRunStarted(_loop);
        }
        var backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        Render(_ease(backwards ? 1f - (float)t : (float)t));
        return finished;
    }

    /// <summary>Starts the timeline again (a sequence's next run); start values stay captured.</summary>
    internal void Rewind()
    {
        _total = 0;
        _loop = -1;
    }

    /// <summary>A tween inside a sequence reached its end in the sequence's current run.</summary>
    internal void NotifyComplete() => _onComplete?.Invoke();

    /// <summary>The sequence holding this tween ended.</summary>
    internal void EndWithSequence(bool completed)
    {
        IsActive = false;
        IsComplete = completed;
    }

    /// <summary>Reached the start of the first run (after the delay): capture start values here.</summary>
    protected virtual void OnBegin()
    {
    }

    /// <summary>A new run (loop) starts.</summary>
    protected virtual void OnRunStarted(int run)
    {
    }

    /// <summary>Shows the eased progress of the current run (may leave [0, 1] for back and elastic curves).</summary>
    protected abstract void Render(float progress);

    /// <summary>The tween ended, completed or killed.</summary>
    protected virtual void Ended()
    {
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Ended();
        _onComplete?.Invoke();
    }
}
