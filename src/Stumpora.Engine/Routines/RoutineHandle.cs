using System.Collections;

namespace Stumpora.Engine.Routines;

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(object? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public object? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    // Most routines never nest one inside another: room for one and a nested one, grown if needed.
    internal Stack<IEnumerator> Stack { get; } = new(2);

    internal YieldInstruction? Waiting { get; set; }

    // What the current wait began with (its deadline or target frame).
    internal double WaitState { get; set; }

    internal RoutineHandle? WaitingFor { get; set; }

    // The frame in which the routine last stepped: a routine steps at most once per frame.
    internal long LastFrame { get; set; } = -1;
}
