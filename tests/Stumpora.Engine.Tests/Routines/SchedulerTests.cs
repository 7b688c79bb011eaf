/*
 * Checks the routine scheduler against a clock that the tests move by hand. Frames ticks GameTime
 * and then updates the scheduler, while Steps is a routine that logs its progress around each
 * wait, so the order of the log shows when each routine resumed. The cases cover waits in game
 * time, real time, frames and conditions, then nesting, stopping and delayed calls. No real time
 * passes, so the results do not depend on the machine's speed.
 */
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Tests.Routines;

public sealed class SchedulerTests
{
    private readonly GameTime _time = new();
    private readonly Scheduler _scheduler;
    private readonly List<string> _log = [];

    /// <summary>
    /// The scheduler reads the same clock that Frames ticks; with another one, timed waits would
    /// not move.
    /// </summary>
    public SchedulerTests() => _scheduler = new Scheduler(_time);

    private void Frames(int count, double step = 0.1)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock moves before the update, so a wait that runs out in this frame resumes in
            // this frame.
            _time.Tick(step);
            _scheduler.Update();
        }
    }

    /// <summary>
    /// With count 2 the log reads name0, name1, name end. The wait is a function, so each step gets
    /// a fresh wait object unless the caller returns a shared one on purpose.
    /// </summary>
    private IEnumerator Steps(string name, Func<object?> wait, int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            _log.Add($"{name}{i}");
            yield return wait();
        }
        _log.Add($"{name} end");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_the_next_one_waits_for_a_later_update()
    {
        // Start itself runs the routine up to its first yield, so "a0" is logged before any
        // update.
        var handle = _scheduler.Start(this, Steps("a", () => null));
        Assert.Equal(["a0"], _log);
        Assert.True(handle.IsRunning);
        Frames(1);
        Assert.Equal(["a0", "a1"], _log);
        Frames(1);
        Assert.Equal(["a0", "a1", "a end"], _log);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, _scheduler.Count);
    }

    /// <summary>
    /// The frame count is 1 / (0.1 * scale): at half speed a frame adds 0.05 game seconds, so a
    /// wait of one second takes 20 frames.
    /// </summary>
    [Theory]
    [InlineData(1.0, 10)]
    [InlineData(0.5, 20)]
    [InlineData(2.0, 5)]
    public void Game_seconds_stretch_with_the_time_scale(double scale, int framesToResume)
    {
        _time.TimeScale = scale;
        _scheduler.Start(this, Steps("w", () => new WaitForSeconds(1), count: 1));
        Frames(framesToResume - 1);
        Assert.Equal(["w0"], _log);
        Frames(1);
        Assert.Equal(["w0", "w end"], _log);
    }

    [Fact]
    public void At_time_scale_zero_game_waits_stop_and_real_time_waits_go_on()
    {
        _time.TimeScale = 0;
        _scheduler.Start(this, Steps("game", () => new WaitForSeconds(0.5), count: 1));
        _scheduler.Start(this, Steps("real", () => new WaitForSecondsRealtime(0.5), count: 1));
        // These are 10 real seconds but no game time, so only the real-time wait ends. The game
        // wait is kept and needs its full 0.5 seconds, or five frames, once the scale is 1 again.
        Frames(100);
        Assert.Equal(["game0", "real0", "real end"], _log);
        _time.TimeScale = 1;
        Frames(5);
        Assert.Equal("game end", _log[^1]);
    }

    [Fact]
    public void One_wait_object_can_be_shared_by_routines_that_start_at_different_times()
    {
        // The start of a wait must be kept per routine and not in this object: a waits from 0 to
        // 1.0 and b from 0.5 to 1.5. If b reset a shared start, a would end late.
        var shared = new WaitForSeconds(1);
        _scheduler.Start(this, Steps("a", () => shared, count: 1));
        Frames(5);
        _scheduler.Start(this, Steps("b", () => shared, count: 1));
        Frames(5);
        Assert.Equal(["a0", "b0", "a end"], _log);
        Frames(5);
        Assert.Equal(["a0", "b0", "a end", "b end"], _log);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void WaitForFrames_resumes_after_that_many_updates(int frames, int resumesAfter)
    {
        // A wait of 0 frames acts like 1, because a routine that has yielded resumes at a later
        // update at the earliest.
        _scheduler.Start(this, Steps("f", () => new WaitForFrames(frames), count: 1));
        Frames(resumesAfter - 1);
        Assert.Equal(["f0"], _log);
        Frames(1);
        Assert.Equal(["f0", "f end"], _log);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_test_their_condition_once_per_frame()
    {
        var ready = false;
        var tests = 0;
        _scheduler.Start(this, Steps("u", () => new WaitUntil(() =>
        {
            tests++;
            return ready;
        }), count: 1));
        _scheduler.Start(this, Steps("w", () => new WaitWhile(() => !ready), count: 1));
        Frames(3);
        // Three updates make three tests, so the condition is not tested during Start.
        Assert.Equal(3, tests);
        ready = true;
        Frames(1);
        Assert.Equal(["u0", "w0", "u end", "w end"], _log);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_a_handle_can_be_waited_for()
    {
        IEnumerator Inner()
        {
            _log.Add("inner start");
            yield return new WaitForSeconds(0.2);
            _log.Add("inner end");
        }
        IEnumerator Outer()
        {
            _log.Add("outer start");
            yield return Inner();
            _log.Add("outer after inner");
            var other = _scheduler.Start(this, Steps("x", () => new WaitForSeconds(0.3), count: 1));
            yield return other;
            _log.Add("outer end");
        }
        _scheduler.Start(this, Outer());
        // The inner routine also runs to its first yield within the Start call.
        Assert.Equal(["outer start", "inner start"], _log);
        Frames(2);
        // When the inner wait of 0.2 ends, the parent goes on in the same update and starts x, so
        // the last three entries all come from the second frame.
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner", "x0"], _log);
        Frames(3);
        Assert.Equal("x end", _log[^1]);
        // Waiting for a handle is looser than nesting: x ends in one update and the parent resumes
        // in the next.
        Frames(1);
        Assert.Equal("outer end", _log[^1]);
    }

    [Fact]
    public void Stop_by_handle_and_StopAll_by_owner_end_only_those_routines()
    {
        var mine = new object();
        var theirs = new object();
        var a = _scheduler.Start(mine, Steps("a", () => null, count: 10));
        _scheduler.Start(mine, Steps("b", () => null, count: 10));
        _scheduler.Start(theirs, Steps("c", () => null, count: 10));
        _scheduler.Stop(a);
        Assert.False(a.IsRunning);
        Frames(1);
        _scheduler.StopAll(mine);
        Frames(1);
        // Stopped before any frame, a logs only its first step; b gets one frame before StopAll
        // ends its owner's routines; c has another owner and runs on.
        Assert.Equal(["a0", "b0", "c0", "b1", "c1", "c2"], _log);
        Assert.Equal(1, _scheduler.Count);
        // Stopping null, or a routine already stopped, does nothing and must not throw.
        _scheduler.Stop(null);
        _scheduler.Stop(a);
    }

    [Fact]
    public void A_routine_that_stops_itself_and_then_ends_does_not_break_the_scheduler()
    {
        var owner = new object();
        IEnumerator SelfStopping()
        {
            // The yield puts the rest of the routine inside an update, so StopAll removes it while
            // the scheduler is stepping it. Stopping does not interrupt the C# code already
            // running, which is why "after stop" is still logged.
            yield return null;
            _scheduler.StopAll(owner);
            _log.Add("after stop");
        }
        var handle = _scheduler.Start(owner, SelfStopping());
        _scheduler.Start(this, Steps("other", () => null, count: 3));
        // The other routine logs its first step at the start and needs exactly three frames to
        // end, so it would fall short if the stop made the scheduler skip it once.
        Frames(3);
        Assert.False(handle.IsRunning);
        Assert.Contains("after stop", _log);
        Assert.Contains("other end", _log);
    }

    [Fact]
    public void Delay_calls_back_after_game_seconds()
    {
        var called = 0;
        // The delay of 0.25 falls between two frames: at 0.2 it has not run out, and the update at
        // 0.3 makes the call.
        _scheduler.Delay(this, 0.25, () => called++);
        Frames(2);
        Assert.Equal(0, called);
        Frames(1);
        Assert.Equal(1, called);
    }
}
