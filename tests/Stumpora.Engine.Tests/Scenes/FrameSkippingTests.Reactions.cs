using System.Collections;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Engine.Tests.Scenes;

/// <summary>Skipping right after a change, when whatever could react says so in its due.</summary>
public sealed partial class FrameSkippingTests
{
    private static (List<string> Log, long Frames) Run(bool skip, Action<Scene, List<string>> build, double seconds = 12)
    {
        var log = new List<string>();
        var scenes = new SceneCatalog().Register("Stumpora", scene => build(scene, log));
        using var host = new GameHost(new HeadlessPlatform(), scenes, 7) { SkipQuietFrames = skip };
        host.LoadScene("Stumpora");
        host.RunFor(seconds);
        return (log, host.Time.FrameCount);
    }

    [Fact]
    public void A_follower_whose_due_says_when_it_reacts_sees_each_change_in_its_frame_with_no_frame_kept_for_it()
    {
        static void Exact(Scene scene, List<string> log) => scene.Add(new FlagFollower(log, scene.Add(new Toggler()), says: true));
        static void Blind(Scene scene, List<string> log) => scene.Add(new FlagFollower(log, scene.Add(new Toggler()), says: false));
        var (all, _) = Run(skip: false, Exact);
        var (skipped, frames) = Run(skip: true, Exact);
        var (_, blindFrames) = Run(skip: true, Blind);
        Assert.Equal(4, all.Count);
        Assert.Equal(all, skipped);
        Assert.True(frames < blindFrames, $"{frames} frames with a follower that says when it reacts, {blindFrames} with one that does not");
    }

    [Theory]
    // A routine waiting for another goes on in the frame after that one ends.
    [InlineData("waiter", 2)]
    // A loop that only follows others looks in the frame after a change.
    [InlineData("poller", 3)]
    public void A_routine_that_follows_another_goes_on_in_the_frame_it_does_frame_by_frame(string kind, int moments)
    {
        void Build(Scene scene, List<string> log) => scene.Add<Behaviour>(kind == "waiter" ? new Waiter(log) : new Poller(log));
        var (all, _) = Run(skip: false, Build);
        var (skipped, _) = Run(skip: true, Build);
        Assert.Equal(moments, all.Count);
        Assert.Equal(all, skipped);
    }

    [Fact]
    public void An_idle_controller_is_not_updated_nor_due_until_its_own_operation_wakes_it()
    {
        Countdown? countdown = null;
        void Build(Scene scene, List<string> log) => countdown = scene.Add(new Countdown(log));
        var (all, allFrames) = Run(skip: false, Build);
        var everyFrame = countdown!.Updates;
        var (skipped, frames) = Run(skip: true, Build);
        Assert.Equal(4, all.Count);
        Assert.Equal(all, skipped);
        // Frame by frame it is called only while it counts: about a second of frames of the twelve.
        Assert.InRange(everyFrame, 58, 64);
        Assert.True(frames * 10 < allFrames, $"{frames} frames skipping, {allFrames} without");
    }

    /// <summary>Turns a flag over every 1.37 s, four times.</summary>
    private sealed class Toggler : Behaviour
    {
        public bool Flag { get; private set; }

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            for (var i = 0; i < 4; i++)
            {
                yield return new WaitForSeconds(1.37);
                Flag = !Flag;
            }
        }
    }

    /// <summary>Follows the flag; when <paramref name="says"/>, its due says when the flag has moved.</summary>
    private sealed class FlagFollower(List<string> log, Toggler toggler, bool says) : Behaviour
    {
        private bool _seen;

        protected internal override bool DueCoversReactions => says;

        protected internal override double SecondsToDue() => says && toggler.Flag != _seen ? 0 : double.PositiveInfinity;

        protected internal override void Update()
        {
            if (toggler.Flag != _seen)
            {
                _seen = toggler.Flag;
                log.Add($"follow {_seen} {At(this)}");
            }
        }
    }

    /// <summary>Starts a routine that waits and ends, and waits for that one.</summary>
    private sealed class Waiter(List<string> log) : Behaviour
    {
        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var inner = StartCoroutine(Inner());
            yield return inner;
            log.Add($"went on {At(this)}");
        }

        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(1.5);
            log.Add($"inner ends {At(this)}");
        }
    }

    /// <summary>A flag set by a wait, and a loop that looks at it frame by frame with no word of when.</summary>
    private sealed class Poller(List<string> log) : Behaviour
    {
        private int _flag;

        protected internal override void Start()
        {
            // The loop looks before the wait sets the flag in a frame: it sees the change in the next.
            StartCoroutine(Poll());
            StartCoroutine(Set());
        }

        private IEnumerator Set()
        {
            for (var i = 1; i <= 3; i++)
            {
                yield return new WaitForSeconds(1.25);
                _flag = i;
            }
        }

        private IEnumerator Poll()
        {
            var seen = 0;
            var frame = new NextFrame();
            while (seen < 3)
            {
                if (_flag != seen)
                {
                    seen = _flag;
                    log.Add($"saw {seen} {At(this)}");
                }
                yield return frame;
            }
        }
    }

    /// <summary>Idle but while a countdown, started by a routine of its own, runs.</summary>
    private sealed class Countdown(List<string> log) : Behaviour
    {
        private float _left;

        public int Updates { get; private set; }

        protected internal override bool DueCoversReactions => true;

        protected internal override void Awake() => Idle = true;

        protected internal override void Start() => StartCoroutine(Starts());

        private IEnumerator Starts()
        {
            yield return new WaitForSeconds(2);
            Begin();
            yield return new WaitForSeconds(4);
            Begin();
        }

        private void Begin()
        {
            _left = 0.5f;
            Idle = false;
            log.Add($"start {At(this)}");
        }

        protected internal override double SecondsToDue() => Time.RealSecondsUntil(Time.Time + _left);

        protected internal override void Update()
        {
            Updates++;
            _left -= Time.DeltaTime;
            if (_left <= 1e-4f)
            {
                Idle = true;
                log.Add($"end {At(this)}");
            }
        }
    }
}
