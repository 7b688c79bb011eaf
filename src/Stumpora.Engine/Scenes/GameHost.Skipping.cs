namespace Stumpora.Engine.Scenes;

/// <summary>Skipping the frames where nothing is due, for a headless run.</summary>
public sealed partial class GameHost
{
    /// <summary>
    /// False (the default): every frame is run. True, for a headless run: a stretch of frames in
    /// which nothing can happen is played as one frame as long as the stretch, then the frame in
    /// which the next thing is due (a routine's wait, a loop's end, a controller's own). The
    /// moments stay on the frame grid of the step, and after anything happened frames run one by
    /// one until <see cref="SettleFrames"/> pass quietly, so what follows from it in the next
    /// frames comes as it does frame by frame; but for controllers whose due says when they react
    /// (<see cref="Behaviour.DueCoversReactions"/>): when all of them say so, their due decides.
    /// </summary>
    public bool SkipQuietFrames { get; set; }

    /// <summary>Quiet frames run one by one after anything happened, before frames are skipped again.</summary>
    public const int SettleFrames = 1;

    private int _quietFrames;

    // Runs one frame of up to `most` steps: one step, or with skipping the steps to the next due moment.
    private long RunSteps(double step, long most)
    {
        var due = SkipQuietFrames ? SecondsToDue(afterChange: _quietFrames < SettleFrames) : 0;
        var steps = due <= 0 ? 1 : due / step >= most ? most : Math.Max(1, (long)Math.Ceiling((due / step) - 1e-6));
        var loads = _sceneLoads;
        if (steps > 1)
        {
            // The stretch where nothing is due, then the frame where it is: what happens comes in a
            // frame of the usual length, as it does frame by frame (a routine it starts takes its first
            // step on that frame's time, not on the stretch's).
            RunFrame((steps - 1) * step);
        }
        RunFrame(step);
        if (SkipQuietFrames)
        {
            var now = Time.FrameCount;
            // A frame that reached what was due is news; so is a routine's or a controller's coming or going.
            var active = steps > 1 || due > 0 || loads != _sceneLoads || PersistentScheduler.ActiveFrame == now
                || CurrentScene is { } scene && (scene.Scheduler.ActiveFrame == now || scene.ChangedFrame == now);
            _quietFrames = active ? 0 : _quietFrames + 1;
        }
        return steps;
    }

    /// <summary>Real seconds until anything of the host or its scene next has something to do; 0 when something runs frame by frame.</summary>
    public double SecondsToDue() => SecondsToDue(afterChange: false);

    // After a frame that changed something, whatever only looks frame by frame is due in the next.
    private double SecondsToDue(bool afterChange)
    {
        if (_pendingLoad is not null || _persistentListsStale)
        {
            return 0;
        }
        var due = PersistentScheduler.SecondsToDue(afterChange);
        due = Math.Min(due, PersistentSecondsToDue(_persistentUpdaters, update: true, afterChange));
        due = Math.Min(due, PersistentSecondsToDue(_persistentLateUpdaters, update: false, afterChange));
        foreach (var system in _systems)
        {
            due = Math.Min(due, system.SecondsToDue(Time));
        }
        if (due > 0 && CurrentScene is { } scene)
        {
            due = Math.Min(due, scene.SecondsToDue(afterChange));
        }
        return Math.Max(0, due);
    }

    private static double PersistentSecondsToDue(List<Behaviour> behaviours, bool update, bool afterChange)
    {
        var due = double.PositiveInfinity;
        foreach (var b in behaviours)
        {
            if (b.IsDestroyed || !b.enabled)
            {
                continue;
            }
            if (!b.Started)
            {
                return 0;
            }
            if (!update || b.FrameHooks.Update)
            {
                due = Math.Min(due, b.DueSeconds(afterChange));
            }
        }
        return due;
    }
}
