namespace Stumpora.Engine.Tweens;

/// <summary>
/// Tweens, pauses and callbacks on one timeline: appended ones play one after the other, joined
/// ones alongside the previous step. The sequence owns its steps; they no longer run on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = [];
    private double _end;
    private double _lastStart;

    public override float Duration => (float)_end;

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(_end, tween);

    /// <summary>Plays <paramref name="tween"/> together with the step added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _lastStart = _end;
        _end += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _steps.Add(new Step(_end, null, callback));
        _lastStart = _end;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> from <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        if (double.IsInfinity(tween.TotalDuration))
        {
            throw new ArgumentException("An endless tween cannot be part of a sequence.", nameof(tween));
        }
        if (tween.InSequence || !tween.IsActive)
        {
            throw new ArgumentException("The tween already belongs to a sequence or has ended.", nameof(tween));
        }
        tween.InSequence = true;
        _steps.Add(new Step(at, tween, null));
        _lastStart = at;
        _end = Math.Max(_end, at + tween.TotalDuration);
        return this;
    }

    protected override void OnRunStarted(int run)
    {
        foreach (var step in _steps)
        {
            step.Reached = false;
            step.Tween?.Rewind();
        }
    }

    protected override void Render(float progress)
    {
        var now = progress * _end;
        foreach (var step in _steps)
        {
            if (now + 1e-9 < step.Start)
            {
                continue;
            }
            if (step.Callback is { } callback)
            {
                if (!step.Reached)
                {
                    step.Reached = true;
                    callback();
                }
                continue;
            }
            var tween = step.Tween!;
            if (!tween.IsActive)
            {
                // Killed on its own: the rest of the sequence plays without it.
                continue;
            }
            if (tween.Seek(Math.Min(now - step.Start, tween.TotalDuration)) && !step.Reached)
            {
                step.Reached = true;
                tween.NotifyComplete();
            }
        }
    }

    protected override void Ended()
    {
        foreach (var step in _steps)
        {
            step.Tween?.EndWithSequence(IsComplete);
        }
    }

    private sealed class Step(double start, Tween? tween, Action? callback)
    {
        public double Start { get; } = start;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public bool Reached { get; set; }
    }
}
