using System.Collections.Concurrent;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Scenes;

/// <summary>
/// Work handed to the main loop from other threads (socket readers, web replies). Everything
/// queued runs once per frame on the main loop, in order, so game code never sees another thread.
/// </summary>
public sealed class MainLoopQueue : IFrameSystem
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    // Queued and not yet run: read every frame, where the queue's own emptiness check costs more.
    private int _queued;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        Interlocked.Increment(ref _queued);
        _queue.Enqueue(action);
    }

    /// <summary>Completes on the main loop with the task's result (or its failure).</summary>
    public void Continue<T>(Task<T> task, Action<Task<T>> onMainLoop)
    {
        Interlocked.Increment(ref _outstanding);
        task.ContinueWith(t => PostCompleted(() => onMainLoop(t)), TaskScheduler.Default);
    }

    public void Continue(Task task, Action<Task> onMainLoop)
    {
        Interlocked.Increment(ref _outstanding);
        task.ContinueWith(t => PostCompleted(() => onMainLoop(t)), TaskScheduler.Default);
    }

    private void PostCompleted(Action action)
    {
        Post(action);
        Interlocked.Decrement(ref _outstanding);
    }

    public void Update(GameTime time) => RunPending();

    /// <summary>Work from another thread may come at any moment: the frame loop may not skip ahead while any is out.</summary>
    public double SecondsToDue(GameTime time) => Volatile.Read(ref _queued) == 0 && Volatile.Read(ref _outstanding) == 0 ? double.PositiveInfinity : 0;

    // Continuations whose task has not ended yet.
    private int _outstanding;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        // Nearly every frame has nothing queued: a counter says so for less than the queue's own check.
        if (Volatile.Read(ref _queued) == 0)
        {
            return;
        }
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            Interlocked.Decrement(ref _queued);
            action();
        }
    }
}
