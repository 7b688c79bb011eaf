/*
 * Checks that ScreenshotSituation.RunUntil drives an autoplayed match to a named moment and
 * returns true, or returns false once the moment can no longer come. Match builds the host with
 * the tutorial on or off, and each test then inspects the scene objects at the frame where the
 * wait stopped.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests;

/// <summary>The moments `screenshot --show` waits for: reached for real, or reported as never come.</summary>
public sealed class ScreenshotMomentTests
{
    /// <summary>
    /// The fixed seed and in-memory settings make each run start alike, whatever the machine has
    /// stored. The tutorial flag decides whether this counts as the first match, and so whether
    /// lessons appear.
    /// </summary>
    private static GameHost Match(bool tutorial)
    {
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(StoredKeys.Tutorial, tutorial ? 1 : 0);
        var host = MatchSession.Start(new HeadlessPlatform(), settings, 1, MatchScene.Name, autoplay: true);
        // As the command waits: without drawing the frames it does not keep.
        host.DrawEnabled = false;
        return host;
    }

    [Fact]
    public void The_result_of_the_first_match_is_its_result_screen_on_a_running_clock()
    {
        using var host = Match(tutorial: true);
        Assert.True(ScreenshotSituation.RunUntil(host, "result"));
        var ui = host.CurrentScene!.Find<UIController>()!;
        Assert.True(ui.gameCompletePanel);
        // A lesson or the end of the match could leave the clock slowed or stopped, and a result
        // reached like that would not animate.
        Assert.Equal(1, host.Time.TimeScale);
    }

    [Fact]
    public void A_power_lesson_stays_on_screen_while_the_autoplayer_reads_it()
    {
        using var host = Match(tutorial: true);
        Assert.True(ScreenshotSituation.RunUntil(host, "lesson-crosskill"));
        // Half a second more must not be enough for the autoplayer to dismiss the card, and lets
        // it finish sliding in.
        host.RunFor(0.5);
        var lessons = host.CurrentScene!.Find<NewTutorialManager>()!;
        Assert.True(lessons.panels[TutorialPanel.CrossKill] is { visible: true, slide: >= 1 }, "the card went before it was read");
        Assert.True(lessons.startingPanel.visible);
        Assert.Equal(1, host.CurrentScene.Find<PowerManager>()!.player1.Boomerang);
    }

    [Theory]
    [InlineData("lesson-shield")]
    public void A_lesson_outside_the_first_match_never_comes_and_the_wait_ends_with_the_match(string moment)
    {
        using var host = Match(tutorial: false);
        Assert.False(ScreenshotSituation.RunUntil(host, moment));
        // The finished coin count shows that the wait ran to the result and did not merely give up
        // midway.
        Assert.True(host.CurrentScene!.Find<UIController>()!.coinCountDone);
    }

    [Fact]
    public void The_settings_of_the_first_match_open_once_its_walk_through_is_over()
    {
        using var host = Match(tutorial: true);
        Assert.True(ScreenshotSituation.RunUntil(host, "settings"));
        Assert.True(host.CurrentScene!.Find<UIController>()!.SettingsOpen);
    }
}
