using System.Collections;

namespace Stumpora.Engine.Routines;

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(object? owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    public object? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>The innermost routine running now; null when the routine is done or stopped.</summary>
    internal IEnumerator? Top { get; private set; }

    // The routines it runs inside, innermost last; most routines nest none, so the stack comes with the first.
    private Stack<IEnumerator>? _outer;

    internal void Push(IEnumerator nested)
    {
        if (Top is { } current)
        {
            (_outer ??= new Stack<IEnumerator>()).Push(current);
        }
        Top = nested;
    }

    internal void Pop() => Top = _outer is { Count: > 0 } outer ? outer.Pop() : null;

    internal void Clear()
    {
        Top = null;
        _outer?.Clear();
    }

    internal YieldInstruction? Waiting { get; set; }

    // What the current wait began with (its deadline or target frame).
    internal double WaitState { get; set; }

    internal RoutineHandle? WaitingFor { get; set; }

    // The frame in which the routine last stepped: a routine steps at most once per frame.
    internal long LastFrame { get; set; } = -1;
}
