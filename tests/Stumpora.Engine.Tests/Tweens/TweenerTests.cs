/*
 * Drives tweens with hand-stepped time and checks the values they write into captured locals. A
 * test sets up tweens on the shared tweener, calls Run to advance the clock in steps of 0.1, and
 * compares the result with a number worked out by hand, so nothing waits in real time. The tweener
 * and the clock are fresh for each test, but successive Run calls within one add up. The test with
 * a GameHost is different: there the host's own frames move the tweens.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Timing;
using Stumpora.Engine.Tweens;

namespace Stumpora.Engine.Tests.Tweens;

public sealed class TweenerTests
{
    private readonly Tweener _tweener = new();
    private readonly GameTime _time = new();

    private void Run(int frames, double step = 0.1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first, because Update works from the step that Tick has just
            // recorded. Ten frames at the default step make one second.
            _time.Tick(step);
            _tweener.Update(_time);
        }
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // Close to the end a curve must already be near 1, which catches one that reaches it
            // only through a jump at the last instant.
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }
        // Worked by hand at the midpoint: OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InCubic gives 0.5
        // cubed = 0.125. OutBack and OutElastic are meant to pass 1 on the way.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 5);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InCubic, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutCubic)]
    public void A_tween_lands_exactly_on_its_target_and_completes_once(Ease ease)
    {
        var x = 2f;
        var completed = 0;
        var tween = _tweener.To(() => x, v => x = v, 10f, 1f).SetEase(ease).OnComplete(() => completed++);
        // At 0.9 of 1 second the tween is still running. The next five frames go 0.4 past the end,
        // where the value must stop at exactly 10 and the callback must not run again.
        Run(9);
        Assert.True(tween.IsActive);
        Run(5);
        Assert.Equal(10f, x);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, _tweener.Count);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        var x = 0f;
        _tweener.To(() => x, v => x = v, 10f, 1f).SetDelay(0.5f);
        Run(2);
        // Changed at 0.2, inside the delay of 0.5, so the tween has to start from 4 and not from
        // 0. Half a second after the delay it stands at 4 + (10 - 4) * 0.5 = 7.
        x = 4f;
        Run(3);
        Assert.Equal(4f, x);
        Run(5);
        Assert.Equal(7f, x, 4);
    }

    [Fact]
    public void One_long_frame_lands_where_many_short_ones_do()
    {
        var a = 0f;
        var b = 0f;
        _tweener.Value(0f, 1f, 1f, v => a = v).SetLoops(3, LoopType.Yoyo).SetEase(Ease.InQuad);
        Run(13);
        var other = new Tweener();
        other.Value(0f, 1f, 1f, v => b = v).SetLoops(3, LoopType.Yoyo).SetEase(Ease.InQuad);
        var time = new GameTime();
        // A single step of 1.3 crosses a loop boundary: it must finish the first run and go 0.3
        // into the backward one, just as thirteen short frames do.
        time.Tick(1.3);
        other.Update(time);
        Assert.Equal(b, a, 4);
    }

    [Fact]
    public void Restart_loops_jump_back_and_yoyo_loops_come_back()
    {
        var restart = -1f;
        var yoyo = -1f;
        var completed = 0;
        _tweener.Value(0f, 1f, 1f, v => restart = v).SetLoops(2).OnComplete(() => completed++);
        _tweener.Value(0f, 1f, 1f, v => yoyo = v).SetLoops(2, LoopType.Yoyo);
        // At 1.2 both are 0.2 into their second run: one has started again from 0, the other is on
        // its way back from 1. By 2.5 both have ended, and an even number of yoyo runs finishes at
        // the start value, 0.
        Run(12);
        Assert.Equal(0.2f, restart, 4);
        Assert.Equal(0.8f, yoyo, 4);
        Run(13);
        Assert.Equal(1f, restart);
        Assert.Equal(0f, yoyo);
        Assert.Equal(1, completed);
        Assert.Equal(0, _tweener.Count);
    }

    [Fact]
    public void An_endless_loop_runs_until_it_is_killed()
    {
        var x = 0f;
        var done = false;
        var tween = _tweener.Value(0f, 1f, 0.5f, v => x = v).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        // A hundred seconds make 200 runs of half a second. A plain Kill then leaves the value
        // where it stands and does not call OnComplete.
        Run(1000);
        Assert.True(tween.IsActive);
        tween.Kill();
        var frozen = x;
        Run(3);
        Assert.Equal(frozen, x);
        Assert.False(done);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_tweens_but_not_unscaled_ones()
    {
        var game = 0f;
        var real = 0f;
        _tweener.Value(0f, 1f, 1f, v => game = v);
        _tweener.Value(0f, 1f, 1f, v => real = v).SetUnscaled();
        // Both reach 0.2. Four frames at scale 0 move only the unscaled tween, to 0.6. Four more
        // at scale 2 add 0.8 to the game tween and 0.4 to the other, so both finish at 1.
        Run(2);
        _time.TimeScale = 0;
        Run(4);
        Assert.Equal(0.2f, game, 4);
        Assert.Equal(0.6f, real, 4);
        _time.TimeScale = 2;
        Run(4);
        Assert.Equal(1f, game);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void Killing_by_owner_stops_only_that_owners_tweens()
    {
        var mine = new object();
        var a = 0f;
        var b = 0f;
        _tweener.Value(0f, 1f, 1f, v => a = v).SetOwner(mine);
        _tweener.Value(0f, 1f, 1f, v => b = v).SetOwner(mine).SetLoops(-1);
        var other = _tweener.Value(0f, 1f, 1f, _ => { });
        Run(1);
        Assert.True(_tweener.IsTweening(mine));
        // Kill returns how many tweens it stopped. The third tween has no owner set, so it keeps
        // running.
        Assert.Equal(2, _tweener.Kill(mine));
        Run(3);
        Assert.Equal(0.1f, a, 4);
        Assert.False(_tweener.IsTweening(mine));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_reports_it()
    {
        var x = 0f;
        var done = 0;
        var tween = _tweener.To(() => x, v => x = v, 5f, 10f).SetDelay(3).OnComplete(() => done++);
        // No frame has run and the delay of 3 is still ahead, yet the value jumps straight to 5.
        // The second call finds a finished tween and must not report it again.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        Assert.Equal(5f, x);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_of_a_destroyed_controller_stops_with_it()
    {
        var scenes = new SceneCatalog().Register("MainMenu", _ => { });
        using var host = new GameHost(new HeadlessPlatform(), scenes, 1);
        host.LoadScene("MainMenu");
        var tweener = Tweener.Of(host);
        Assert.Same(tweener, Tweener.Of(host));
        var owner = host.CurrentScene!.Add(new Dummy());
        var element = new FakeElement();
        var x = 0f;
        var y = 0f;
        tweener.Value(0f, 1f, 1f, v => x = v).SetOwner(owner).SetLoops(-1);
        tweener.Value(0f, 1f, 1f, v => y = v).SetOwner(element).SetLoops(-1);
        host.RunFor(0.5);
        // Two kinds of owner end here: a behaviour destroyed in its scene, and an object that only
        // reports IsDestroyed. The tweener gets one frame to notice before the values are
        // captured, and even endless loops must then be gone.
        owner.Destroy();
        element.IsDestroyed = true;
        host.RunFrame();
        var (fx, fy) = (x, y);
        host.RunFor(0.5);
        Assert.Equal(fx, x);
        Assert.Equal(fy, y);
        Assert.Equal(0, tweener.Count);
    }

    [Fact]
    public void A_sequence_plays_its_steps_in_order()
    {
        var pos = Vector2.Zero;
        var color = Rgba.Black;
        var log = new List<string>();
        var seq = _tweener.Sequence();
        // Join starts together with the step before it. So the move and the colour run from 0 to
        // 1, the pause lasts to 1.5, the callback fires there, and the last move ends at 2.5.
        seq.Append(_tweener.To(() => pos, v => pos = v, new Vector2(10, 0), 1f).OnComplete(() => log.Add("first")))
            .Join(_tweener.To(() => color, v => color = v, Rgba.White, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"call at {pos.X}"))
            .Append(_tweener.To(() => pos, v => pos = v, new Vector2(10, 20), 1f));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);
        // Steps handed to the sequence no longer count on their own; the tweener holds just the
        // sequence.
        Assert.Equal(1, _tweener.Count);

        Run(5);
        Assert.Equal(new Vector2(5, 0), pos);
        // Halfway from 0 to 255 is 127.5, which is rounded up to 128.
        Assert.Equal(new Rgba(128, 128, 128), color);
        // Now at 1.5, where the callback is due and the second move is only starting. Y is
        // therefore compared with a tolerance.
        Run(10);
        Assert.Equal(10f, pos.X);
        Assert.Equal(0f, pos.Y, 3);
        Assert.Equal(["first", "call at 10"], log);
        Run(11);
        Assert.Equal(new Vector2(10, 20), pos);
        Assert.Equal(["first", "call at 10", "done"], log);
        Assert.Equal(0, _tweener.Count);
    }

    [Fact]
    public void A_looping_sequence_replays_its_callbacks_each_run()
    {
        var calls = 0;
        var x = 0f;
        var seq = _tweener.Sequence()
            .Append(_tweener.Value(0f, 1f, 0.5f, v => x = v))
            .AppendCallback(() => calls++);
        seq.SetLoops(3);
        // Three runs of 0.5 end at 1.5, well within these two seconds, and the callback at the end
        // of each run gives 3.
        Run(20);
        Assert.Equal(3, calls);
        Assert.Equal(1f, x);
        // A step that loops forever would leave the sequence without an end, so Append refuses it.
        Assert.Throws<ArgumentException>(() => _tweener.Sequence().Append(_tweener.Value(0f, 1f, 1f, _ => { }).SetLoops(-1)));
    }

    [Fact]
    public void A_delayed_call_waits_in_game_time()
    {
        var called = 0;
        // 0.35 falls between the third frame and the fourth. The fifth shows that the call is not
        // repeated.
        _tweener.DelayedCall(0.35f, () => called++);
        Run(3);
        Assert.Equal(0, called);
        Run(2);
        Assert.Equal(1, called);
    }

    private sealed class Dummy : Behaviour
    {
    }

    private sealed class FakeElement : ITweenOwner
    {
        public bool IsDestroyed { get; set; }
    }
}
