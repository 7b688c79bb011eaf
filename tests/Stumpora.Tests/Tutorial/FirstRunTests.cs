// These tests drive the game frame by frame on the test thread, as the window does.
#pragma warning disable xUnit1031
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Tutorial;

public class FirstRunTests
{
    [Fact]
    public void A_newcomer_is_walked_through_the_lucky_roll_and_the_first_match_and_the_next_visit_has_no_lesson()
    {
        using var h = new LoginHarness();
        var game = h.StartGame();
        Register(game);
        game.RunFrame();
        var menu = game.CurrentScene!.Find<MainMenuManager>()!;
        var walk = game.CurrentScene.Find<Mainmenututorial>()!;
        Assert.True(menu.TutorialOn);

        // The lucky roll, as the highlight leads.
        LoginHarness.Pump(game, () => walk.LuckyRoll.visible && walk.clickable is not null);
        Assert.True(walk.blocking);
        Assert.True(walk.clickable!.Value.Contains(MenuTargets.LuckyRollButton));
        menu.luckyRollMainButtonClicked();
        LoginHarness.Pump(game, () => walk.clickable is { } c && c.Contains(MenuTargets.RollButton));
        // The opened panel came to the top; the lesson's light on its Roll button is drawn above it, not under it.
        Assert.IsType<TutorialBlocker>(game.CurrentScene.Find<UiLayer>()!.Root.Children[^1]);
        menu.OnRollButtonClick();
        LoginHarness.Pump(game, () => walk.clickable is { } c && c.Contains(MenuTargets.LuckyRollClose) && menu.crossButtonLuckyRoll, 30);
        menu.OnLuckyRollPanelClose();
        LoginHarness.Pump(game, () => walk.gameText2.visible && walk.clickable is { } c && c.Contains(MenuTargets.FirstMatchButton), 30);
        Assert.Equal(
            [nameof(Mainmenututorial.LuckyRollTutorial), nameof(Mainmenututorial.Clicklingluckyrolltutorial), nameof(Mainmenututorial.ClickingLuckyRollButton), nameof(Mainmenututorial.LuckyRollCrossTutorial)],
            walk.steps);

        // The first match: the lobby falls back to the computer, and the newcomer plays it on the keys.
        menu.PlayGame(1);
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MatchScene.Name, 60);
        var match = game.CurrentScene!;
        var lessons = match.Find<NewTutorialManager>()!;
        var powers = match.Find<PowerManager>()!;
        var ui = match.Find<UIController>()!;
        var sawResult = false;
        var back = PlayOnTheKeys(game, () => sawResult |= ui.gameCompletePanel && ui.coinCountDone);
        Assert.True(back, "the first match never let the player back to the menu; lessons: " + string.Join(", ", lessons.shown));
        Assert.True(sawResult, "the player left before the result screen showed");
        Assert.Equal(
            [
                TutorialPanel.Overs, TutorialPanel.TurnTimer, TutorialPanel.Score, TutorialPanel.Life, TutorialPanel.Power,
                TutorialPanel.Dice, TutorialPanel.RewindCard, TutorialPanel.FreeHit, TutorialPanel.Shield,
                TutorialPanel.PlusOne, TutorialPanel.CrossKill,
            ],
            lessons.shown);
        Assert.Equal((1, 1, 1), (powers.uses[1, (int)Power.PlusOne], powers.uses[1, (int)Power.Shield], powers.uses[1, (int)Power.SuperPower]));

        // Back in the menu: the second visit has no lesson.
        LoginHarness.Pump(game, () => game.CurrentScene!.Find<MainMenuManager>() is not null);
        game.RunFor(3);
        var second = game.CurrentScene!.Find<Mainmenututorial>()!;
        Assert.False(game.CurrentScene.Find<MainMenuManager>()!.TutorialOn);
        Assert.Empty(second.steps);
        Assert.False(second.blocking);
    }

    private static void Register(GameHost game)
    {
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.termsAndServicesPanel.activeInHierarchy);
        window.acceptToggle.isOn = true;
        window.AcceptButton.Click();
        window.signUpPanelOpen.Click();
        window.nameFieldSignup.Text = "First Timer";
        window.emailFieldSignup.Text = "first@example.com";
        window.passwordFieldSignup.Text = "Opening-Bat-42!";
        window.SignUp.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
    }

    /// <summary>
    /// Plays the lesson match as a newcomer on the keys: Space again and again for the die, the key of
    /// the power a lesson shows, Enter once the result has counted its coins. True when the main menu came back.
    /// </summary>
    private static bool PlayOnTheKeys(GameHost game, Action watch)
    {
        var scene = game.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        var tutorial = scene.Find<NewTutorialManager>()!;
        var input = ((HeadlessPlatform)game.Platform).ScriptedInput;
        var lessonKeys = new[] { (TutorialPanel.PlusOne, Key.One), (TutorialPanel.Shield, Key.Two), (TutorialPanel.CrossKill, Key.Three) };
        var frame = 0;
        return game.RunUntil(() =>
        {
            if (game.CurrentScene != scene)
            {
                return game.CurrentScene!.Name == MainMenuManager.SceneName;
            }
            watch();
            frame++;
            foreach (var (panel, key) in lessonKeys)
            {
                if (tutorial.panels[panel] is { visible: true, slide: >= 1 })
                {
                    Assert.True(tutorial.startingPanel.visible, $"the {panel} lesson lost its spotlight");
                    Assert.True(tutorial.IsLocked(TutorialButton.Dice), $"the die is armed under the {panel} lesson");
                    input.Press(key);
                    return false;
                }
            }
            if (ui.coinCountDone)
            {
                input.Press(Key.Enter);
            }
            else if (frame % 15 == 0)
            {
                input.Press(Key.Space);
            }
            return false;
        }, 3600);
    }
}
