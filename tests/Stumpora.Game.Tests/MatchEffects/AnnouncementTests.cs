/*
 * Checks that match announcements take turns on screen, by reading the texts drawn to the headless
 * canvas. Announced runs one frame and returns the known titles drawn in it, so calling it in a
 * loop both advances the match and samples it. Two tests raise a free hit and a milestone
 * together, and the third watches a whole autoplayed match.
 */
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Tests.MatchEffects;

public class AnnouncementTests
{
    /// <summary>
    /// Titles that must not overlap. "HALF CENTURY" without the exclamation mark is the stadium
    /// screen's text and is left out, so that clip does not count as a second announcement.
    /// </summary>
    private static readonly string[] Titles = ["FREE HIT!", "HALF CENTURY!", "CENTURY!", "FREE HIT", "OUT!"];

    [Fact]
    public void At_fifty_runs_with_a_free_hit_the_banner_and_the_half_century_show_one_after_the_other()
    {
        using var match = new MatchHarness();
        match.Run(1);
        // The six that crosses box 50: the free hit and the milestone are raised in one frame.
        match.Ui.OpenFreehitPanel();
        match.Game.reached50_100("50");
        var frames = new List<string[]>();
        var freeHitFlagDown = -1;
        for (var f = 0; f < 8 * 60; f++)
        {
            frames.Add(Announced(match));
            // Keeps only the first frame at which the flag is down; -1 means that it has not
            // happened yet.
            if (freeHitFlagDown < 0 && !match.Ui.freeHitPanel)
            {
                freeHitFlagDown = f;
            }
        }
        Assert.All(frames, shown => Assert.True(shown.Length <= 1, "at once: " + string.Join(", ", shown)));
        // Distinct keeps first appearances in order, which reduces hundreds of frames to the
        // sequence of titles.
        var order = frames.Where(s => s.Length == 1).Select(s => s[0]).Distinct().ToList();
        Assert.Equal(["FREE HIT!", "HALF CENTURY!"], order);
        var freeHitFrames = frames.Count(s => s is ["FREE HIT!"]);
        var milestoneFrames = frames.Count(s => s is ["HALF CENTURY!"]);
        // Each shows for its own length; the match's own free hit ends when it always did.
        Assert.InRange(freeHitFrames, 115, 125);
        Assert.InRange(milestoneFrames, 140, 155);
        // The flag must fall with the banner, at around 120 frames, and not wait for the milestone
        // to finish.
        Assert.InRange(freeHitFlagDown, 115, 125);
    }

    [Fact]
    public void The_milestone_clip_on_the_stadium_screen_waits_for_the_milestone_announcement()
    {
        using var match = new MatchHarness();
        match.Run(1);
        match.Ui.OpenFreehitPanel();
        match.Game.reached50_100("50");
        var first = Announced(match, includeScreen: true);
        Assert.Contains("FREE HIT!", first);
        Assert.DoesNotContain("HALF CENTURY", first);
        // The condition itself runs a frame each time it is tested, so time moves faster here than
        // RunUntil alone would make it.
        Assert.True(match.RunUntil(() => Announced(match, includeScreen: true).Contains("HALF CENTURY!"), 5));
        Assert.Contains("HALF CENTURY", Announced(match, includeScreen: true));
    }

    [Fact]
    public void Over_a_whole_match_no_two_announcements_ever_show_together()
    {
        using var match = new MatchHarness(seed: 3, autoplay: true);
        var seen = new HashSet<string>();
        // The cap of 216,000 frames stops a match that never ends; the null check after the loop
        // then reports it.
        for (var f = 0; f < 3600 * 60 && match.Ui.result is null; f++)
        {
            var shown = Announced(match);
            Assert.True(shown.Length <= 1, "at once: " + string.Join(", ", shown));
            seen.UnionWith(shown);
        }
        Assert.NotNull(match.Ui.result);
        // Without at least one announcement seen, the overlap check could pass on an empty screen.
        Assert.Contains("HALF CENTURY!", seen);
    }

    /// <summary>
    /// Has a side effect: each call advances the match by one frame. Recording is on only for that
    /// frame, and a title drawn several times in it counts once.
    /// </summary>
    private static string[] Announced(MatchHarness match, bool includeScreen = false)
    {
        var canvas = match.Platform.HeadlessCanvas;
        canvas.RecordTexts = true;
        match.Host.RunFrame(GameHost.FrameStep);
        canvas.RecordTexts = false;
        return canvas.Texts.Select(t => t.Text).Where(t => Titles.Contains(t) || (includeScreen && t == "HALF CENTURY")).Distinct().ToArray();
    }
}
