using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects.Views;
using Stumpora.Protocol;

namespace Stumpora.Game.Tests.Replay;

/// <summary>A replay as its viewer meets it: keys and clicks on the control bar, and what the bar then says.</summary>
public sealed class ReplayControlsTests
{
    private static readonly MatchReplay Recorded = ReplayTests.RecordMatch(7);

    private sealed class Viewer : IDisposable
    {
        public Viewer(MatchReplay record)
        {
            Platform.HeadlessCanvas.RecordTexts = true;
            Session = ReplaySession.Start(Platform, record);
            Session.Tick();
        }

        public HeadlessPlatform Platform { get; } = new();

        public ReplaySession Session { get; }

        public int Frame => Session.Playback.Frame;

        public int BallsLeft => Session.Host.CurrentScene!.Find<ScoreManager>()!.totalBalls;

        public IEnumerable<string> Texts => Platform.HeadlessCanvas.Texts.Select(t => t.Text);

        public string Status => Texts.First(t => t.StartsWith("REPLAY", StringComparison.Ordinal) || t.Contains("replay", StringComparison.OrdinalIgnoreCase));

        public void Press(Key key)
        {
            Platform.ScriptedInput.Press(key);
            Session.Tick();
        }

        public void Click(ReplayControl control)
        {
            var layout = ReplayControlsLayout.For(Platform.Canvas.Size);
            Platform.ScriptedInput.Click(layout.Buttons.Single(b => b.Control == control).Area.Center);
            Session.Tick();
        }

        /// <summary>Frames one more shown frame advances the replay by.</summary>
        public int Step()
        {
            var before = Frame;
            Session.Tick();
            return Frame - before;
        }

        public void Dispose() => Session.Dispose();
    }

    [Fact]
    public void Keys_and_clicks_pause_change_the_speed_and_skip_to_the_next_ball_and_the_bar_says_so()
    {
        using var v = new Viewer(Recorded);
        Assert.Equal(1, v.Step());
        Assert.StartsWith("REPLAY  1x", v.Status, StringComparison.Ordinal);

        v.Press(Key.Three);
        Assert.Equal(16, v.Step());
        Assert.StartsWith("REPLAY  16x", v.Status, StringComparison.Ordinal);
        v.Click(ReplayControl.Speed4);
        Assert.Equal(4, v.Step());

        // Paused by a click, the picture stays and the button offers Play; Space plays on.
        v.Click(ReplayControl.Pause);
        Assert.Equal(0, v.Step());
        Assert.Equal(0, v.Step());
        Assert.StartsWith("REPLAY  paused", v.Status, StringComparison.Ordinal);
        Assert.Contains("Play", v.Texts);
        v.Press(Key.Space);
        Assert.Equal(4, v.Step());

        // Next ball runs on until a ball is bowled, whatever the speed; a paused replay too.
        var balls = v.BallsLeft;
        v.Press(Key.Right);
        Assert.Equal(balls - 1, v.BallsLeft);
        v.Click(ReplayControl.Pause);
        v.Click(ReplayControl.NextBall);
        Assert.Equal(balls - 2, v.BallsLeft);
        Assert.StartsWith("REPLAY  4x", v.Status, StringComparison.Ordinal);
        Assert.Contains(balls - 2 + " balls left", v.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_played_to_its_end_says_it_ended_as_the_match_did_and_leaves_on_Esc()
    {
        using var v = new Viewer(Recorded);
        v.Press(Key.Three);
        for (var i = 0; i < 20_000 && !v.Session.Playback.Finished; i++)
        {
            v.Session.Tick();
        }
        Assert.Equal($"Replay ended as the match did: {Recorded.Result}", v.Status);
        // It plays on, so the match's result screen comes in under the bar as it did: the badge, then the card.
        bool Card() => v.Texts.Contains(Recorded.Result);
        for (var i = 0; i < 60 && !Card(); i++)
        {
            v.Session.Tick();
        }
        Assert.True(Card());
        Assert.Contains(v.Texts, t => t is "YOU WIN" or "YOU LOSE" or "DRAW");
        // The dice check is the match's: a replay, which shows the recorded faces, claims none.
        Assert.DoesNotContain(v.Texts, t => t.StartsWith("Dice", StringComparison.Ordinal));
        Assert.StartsWith("Replay ended as the match did", v.Status, StringComparison.Ordinal);
        // The controls do nothing now; the way out still works.
        v.Press(Key.Space);
        Assert.False(v.Session.Playback.Paused);
        Assert.False(v.Session.Left);
        v.Press(Key.Escape);
        Assert.True(v.Session.Left);
    }

    [Fact]
    public void A_record_whose_faces_were_changed_plays_a_different_match_and_the_bar_says_it_went_differently()
    {
        var steps = Recorded.Steps.ToArray();
        var rolls = Enumerable.Range(0, steps.Length).Where(i => steps[i].Kind == ReplayStepKind.Roll).ToList();
        foreach (var i in rolls.Skip(rolls.Count / 3))
        {
            steps[i] = steps[i] with { B = steps[i].B == 3 ? 2 : 3 };
        }
        using var v = new Viewer(Recorded with { Steps = steps });
        v.Press(Key.Three);
        for (var i = 0; i < 20_000 && !v.Session.Playback.Finished; i++)
        {
            v.Session.Tick();
        }
        v.Session.Tick();
        Assert.NotNull(v.Session.Playback.Divergence);
        Assert.StartsWith("This replay went differently from the match: ", v.Status, StringComparison.Ordinal);
    }
}
