/*
 * Plays the first match through scripted keys and clicks and checks what the lessons, the settings
 * and the result screen make of them. Autoplay carries the match to the moment under test; where a
 * power lesson is examined, MatchAutoplay is then switched off so that only the test's input acts.
 * A scripted press or click shows its effect after the next frame has run, hence the RunFrame or
 * RunUntil after each. Lessons stop the match by setting the host's TimeScale to 0, so several
 * tests also check that it returns to 1.
 */
using Stumpora.Engine.Platform;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Game.Tests.Tutorial;

/// <summary>The first match played on the keys: what the player sees and can do next.</summary>
public class LessonKeysTests
{
    [Fact]
    public void Space_hammered_through_the_shield_lesson_keeps_its_spotlight_and_the_match_still_and_the_shield_key_uses_the_power()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0, autoplay: true);
        var t = m.Scene.Find<NewTutorialManager>()!;
        var powers = m.Scene.Find<PowerManager>()!;
        var input = m.Platform.ScriptedInput;
        // The scripted die brings the piece to 36, where the shield lesson pauses the match under its spotlight.
        Assert.True(m.RunUntil(() => m.Players.player1.currentPlayerPosBox == 36 && m.Host.Time.TimeScale == 0 && t.startingPanel.visible, 900));
        // Autoplay is stopped before the card arrives, or its own moves could be mistaken for the
        // effect of the keys pressed below.
        m.Scene.Find<MatchAutoplay>()!.enabled = false;
        var card = t.panels[TutorialPanel.Shield];

        // The player keeps pressing Space while the spotlight settles, the card slides in and is read.
        var frames = 0;
        // The condition does the work here: each time it is asked it presses Space and asserts
        // that spotlight and stopped clock hold. The count rises only once the card is fully in,
        // because && stops early, so the wait ends on the 181st such check.
        Assert.True(m.RunUntil(() =>
        {
            input.Press(Key.Space);
            Assert.True(t.startingPanel.visible, "the spotlight went before the shield card came");
            Assert.Equal(0, m.Host.Time.TimeScale);
            return card is { visible: true, slide: >= 1 } && ++frames > 180;
        }, 10));
        Assert.True(t.IsLocked(TutorialButton.Dice), "the die is armed under the shield card");
        Assert.True(powers.player1ButtonsEnabled, "the shield button is grey while its lesson asks for it");
        // The die lock has to swallow all those presses; a roll under way here would mean one got
        // through.
        Assert.False(m.Scene.Find<DiceManager>()!.rolling);

        input.Press(Key.Two);
        m.Host.RunFrame();
        Assert.True(m.Players.player1.shieldActive);
        // Exactly one use is counted, so the key press neither missed nor was taken twice.
        Assert.Equal(1, powers.uses[1, (int)Power.Shield]);
        // Using the power is what the lesson asked: it closes and the match runs on.
        Assert.True(m.RunUntil(() => !card.visible && m.Host.Time.TimeScale == 1 && !t.IsLocked(TutorialButton.Dice), 3));
    }

    [Fact]
    public void Enter_presses_next_in_the_walk_through_and_got_it_on_a_power_lesson()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0, autoplay: true);
        var t = m.Scene.Find<NewTutorialManager>()!;
        var input = m.Platform.ScriptedInput;
        Assert.True(m.RunUntil(() => t.nextbutton && t.panels[TutorialPanel.Overs].visible, 10));
        // Enter means two things in this test: here it moves the walk-through on to step 2, and
        // further down it closes a power lesson.
        input.Press(Key.Enter);
        m.Host.RunFrame();
        Assert.Equal(2, t.tutorialnumber);
        Assert.False(t.panels[TutorialPanel.Overs].visible);

        Assert.True(m.RunUntil(() => t.panels[TutorialPanel.Shield] is { visible: true, slide: >= 1 }, 900));
        m.Scene.Find<MatchAutoplay>()!.enabled = false;
        input.Press(Key.Enter);
        Assert.True(m.RunUntil(() => !t.panels[TutorialPanel.Shield].visible && m.Host.Time.TimeScale == 1, 3));
        // Closing the lesson with Enter must not use the power, unlike the Two key, which sets
        // shieldActive.
        Assert.False(m.Players.player1.shieldActive);
    }

    [Fact]
    public void The_first_match_ends_on_a_result_that_plays_out_and_esc_the_gear_and_enter_work_on_it()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0, autoplay: true);
        var t = m.Scene.Find<NewTutorialManager>()!;
        var input = m.Platform.ScriptedInput;
        // The lessons shown so far go into the message, so a match that stalls tells which lesson
        // it stalled after.
        Assert.True(m.RunUntil(() => m.Ui.result is not null, 3600), "the first match never ended; lessons: " + string.Join(", ", t.shown));
        // The lessons let go of the clock: the badge, the panel and the coin count play out.
        Assert.True(m.RunUntil(() => m.Ui.coinCountDone, 15), "the result froze");
        Assert.Equal(1, m.Host.Time.TimeScale);
        Assert.Equal(0, m.Score.totalBalls);
        Assert.False(t.AnyPanelShown || t.startingPanel.visible);

        input.Press(Key.Escape);
        m.Host.RunFrame();
        Assert.True(m.Ui.SettingsOpen);
        input.Press(Key.Enter);
        m.Host.RunFrame();
        // LoadingPanel is the first sign of leaving, as the Home click at the end of this test
        // shows. While the settings are open, Enter must not reach the Home button beneath them.
        Assert.False(m.Ui.LoadingPanel, "Enter under the settings panel left the match");
        input.Press(Key.Escape);
        m.Host.RunFrame();
        Assert.False(m.Ui.SettingsOpen);
        // The gear's place is worked out from the current canvas size, so the click follows the
        // layout rather than fixed coordinates.
        input.Click(HudLayout.For(m.Host.Platform.Canvas.Size).Gear.Center);
        m.Host.RunFrame();
        Assert.True(m.Ui.SettingsOpen, "the gear does not answer on the result");
        Assert.False(m.Ui.LoadingPanel, "a click on the gear left the match");
        // The settings are closed again before the click on the result's own Home button.
        input.Press(Key.Escape);
        m.Host.RunFrame();

        // The result's own way on: its Home button (Enter does the same).
        input.Click(m.Ui.homeButton.WorldRect.Center);
        m.Host.RunFrame();
        Assert.True(m.Ui.LoadingPanel);
        // The loading panel comes up a while before the menu does, so the scene change is waited
        // for rather than checked at once.
        Assert.True(m.RunUntil(() => m.Host.CurrentScene!.Name == UIController.MainMenuScene, 5));
    }

    [Fact]
    public void Leaving_the_first_match_from_the_settings_while_a_lesson_holds_the_clock_lets_the_menu_run()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0, autoplay: true);
        var t = m.Scene.Find<NewTutorialManager>()!;
        var input = m.Platform.ScriptedInput;
        Assert.True(m.RunUntil(() => t.panels[TutorialPanel.Shield] is { visible: true, slide: >= 1 }, 900));
        m.Scene.Find<MatchAutoplay>()!.enabled = false;
        // The lesson must really be holding the clock at this point, or the last check would pass
        // without testing anything.
        Assert.Equal(0, m.Host.Time.TimeScale);
        input.Press(Key.Escape);
        m.Host.RunFrame();
        input.Click(m.Ui.endGameButton.WorldRect.Center);
        Assert.True(m.RunUntil(() => m.Host.CurrentScene!.Name == UIController.MainMenuScene, 5));
        // The clock belongs to the host and outlives the match scene, so a scale left at 0 would
        // freeze the menu too.
        Assert.Equal(1, m.Host.Time.TimeScale);
    }

    [Fact]
    public void After_the_walk_through_esc_opens_the_settings_of_the_first_match()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0, autoplay: true);
        var t = m.Scene.Find<NewTutorialManager>()!;
        var input = m.Platform.ScriptedInput;
        Assert.True(m.RunUntil(() => t.tutorialnumber == 1, 5));
        input.Press(Key.Escape);
        m.Host.RunFrame();
        // During the walk-through's first step Esc is ignored.
        Assert.False(m.Ui.SettingsOpen);
        // A piece that has left box 0 shows that a die has been rolled and the walk-through is
        // over; autoplay makes that roll.
        Assert.True(m.RunUntil(() => m.Players.player1.currentPlayerPosBox > 0, 120));
        input.Press(Key.Escape);
        m.Host.RunFrame();
        Assert.True(m.Ui.SettingsOpen);
    }
}
