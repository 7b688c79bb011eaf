using System.Collections;
using System.Globalization;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Engine.Tests.Scenes;

public sealed partial class FrameSkippingTests
{
    private const double Step = 1.0 / 60.0;

    /// <summary>A small match of moments: a wait, a ring that drains by the frame, a follower of a flag and a timed thought.</summary>
    private static (List<string> Log, long Frames) Play(bool skip, Action<Scene>? extra = null, double seconds = 12) =>
        Run(skip, (scene, log) =>
        {
            var ring = scene.Add(new Ring(log));
            scene.Add(new Follower(log, ring));
            scene.Add(new Thinker(log));
            extra?.Invoke(scene);
        }, seconds);

    [Fact]
    public void Skipping_plays_every_moment_in_the_frame_it_comes_in_frame_by_frame()
    {
        var (all, allFrames) = Play(skip: false);
        var (skipped, skippedFrames) = Play(skip: true);
        Assert.Contains(all, l => l.StartsWith("follow", StringComparison.Ordinal));
        Assert.Contains(all, l => l.StartsWith("think", StringComparison.Ordinal));
        Assert.Equal(all, skipped);
        Assert.True(skippedFrames * 10 < allFrames, $"{skippedFrames} frames skipping, {allFrames} without");
    }

    [Fact]
    public void What_a_moment_starts_takes_its_first_step_on_one_frame_s_time()
    {
        var (skipped, _) = Play(skip: true);
        // The ring refills when the wait ends, after a stretch of skipped frames: its first drain is one frame's.
        Assert.Contains($"refill dt {Step.ToString("0.0000", CultureInfo.InvariantCulture)}", skipped);
    }

    [Fact]
    public void A_controller_that_says_nothing_of_when_keeps_every_frame()
    {
        var (_, allFrames) = Play(skip: false);
        var (_, frames) = Play(skip: true, scene => scene.Add(new Silent()));
        Assert.Equal(allFrames, frames);
    }

    [Fact]
    public void A_scene_where_nothing_is_ever_due_runs_out_its_time_at_once()
    {
        var scenes = new SceneCatalog().Register("Stumpora", _ => { });
        using var host = new GameHost(new HeadlessPlatform(), scenes, 7) { SkipQuietFrames = true };
        host.LoadScene("Stumpora");
        Assert.False(host.RunUntil(() => false, 4 * 3600));
        Assert.InRange(host.Time.Time, (4 * 3600) - Step, (4 * 3600) + Step);
        Assert.True(host.Time.FrameCount < 10, $"{host.Time.FrameCount} frames");
    }

    private static string At(Behaviour b) => b.Time.Time.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>Waits, then drains a ring by the frame's length to empty, and sets a flag; three times.</summary>
    private sealed class Ring(List<string> log) : Behaviour
    {
        public bool Empty { get; private set; }

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            for (var round = 0; round < 3; round++)
            {
                yield return new WaitForSeconds(1.37);
                Empty = false;
                var left = 2.5f;
                var frame = new NextFrame();
                var first = true;
                while (left > 0)
                {
                    left = Math.Max(0, left - Time.DeltaTime);
                    if (first)
                    {
                        log.Add($"refill dt {Time.DeltaTime.ToString("0.0000", CultureInfo.InvariantCulture)}");
                        first = false;
                    }
                    yield return frame.Due(Time.Time + left);
                }
                Empty = true;
                log.Add($"empty {At(this)}");
            }
        }
    }

    /// <summary>Follows the ring's flag frame by frame, asking for no frame of its own.</summary>
    private sealed class Follower(List<string> log, Ring ring) : Behaviour
    {
        private bool _seen;

        protected internal override double SecondsToDue() => double.PositiveInfinity;

        protected internal override void Update()
        {
            if (ring.Empty != _seen)
            {
                _seen = ring.Empty;
                log.Add($"follow {_seen} {At(this)}");
            }
        }
    }

    /// <summary>Thinks for a drawn while, in real time, then notes it and thinks again.</summary>
    private sealed class Thinker(List<string> log) : Behaviour
    {
        private double _at = double.NaN;

        protected internal override double SecondsToDue() => double.IsNaN(_at) ? 0 : Math.Max(0, _at - Time.RealTime);

        protected internal override void Update()
        {
            if (double.IsNaN(_at))
            {
                _at = Time.RealTime + Random.Range(0.4f, 1.2f);
            }
            else if (Time.RealTime >= _at)
            {
                log.Add($"think {At(this)}");
                _at = double.NaN;
            }
        }
    }

    /// <summary>An Update that says nothing of when it has work.</summary>
    private sealed class Silent : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void Update() => Frames++;
    }
}
