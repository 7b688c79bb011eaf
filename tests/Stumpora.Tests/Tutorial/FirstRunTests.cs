// These tests drive the game frame by frame on the test thread, as the window does.
#pragma warning disable xUnit1031
using Stumpora.Engine.Scenes;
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
        menu.OnRollButtonClick();
        LoginHarness.Pump(game, () => walk.clickable is { } c && c.Contains(MenuTargets.LuckyRollClose) && menu.crossButtonLuckyRoll, 30);
        menu.OnLuckyRollPanelClose();
        LoginHarness.Pump(game, () => walk.gameText2.visible && walk.clickable is { } c && c.Contains(MenuTargets.FirstMatchButton), 30);
        Assert.Equal(
            [nameof(Mainmenututorial.LuckyRollTutorial), nameof(Mainmenututorial.Clicklingluckyrolltutorial), nameof(Mainmenututorial.ClickingLuckyRollButton), nameof(Mainmenututorial.LuckyRollCrossTutorial)],
            walk.steps);

        // The first match: the lobby falls back to the computer, and the lesson runs to the result.
        menu.PlayGame(1);
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MatchScene.Name, 60);
        var lessons = game.CurrentScene!.Find<NewTutorialManager>()!;
        var ended = PlayLesson(game);
        Assert.True(ended, "the first match never reached its result; lessons: " + string.Join(", ", lessons.shown));
        Assert.Equal(
            [
                TutorialPanel.Overs, TutorialPanel.TurnTimer, TutorialPanel.Score, TutorialPanel.Life, TutorialPanel.Power,
                TutorialPanel.Dice, TutorialPanel.RewindCard, TutorialPanel.FreeHit, TutorialPanel.Shield,
                TutorialPanel.PlusOne, TutorialPanel.CrossKill,
            ],
            lessons.shown);

        // Back to the menu: the second visit has no lesson.
        game.LoadScene(MainMenuManager.SceneName);
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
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

    /// <summary>Plays the lesson match as a newcomer who does what each lesson shows; true when it reached its result.</summary>
    private static bool PlayLesson(GameHost game)
    {
        var scene = game.CurrentScene!;
        var g = scene.Find<GameManager>()!;
        var ui = scene.Find<UIController>()!;
        var tutorial = scene.Find<NewTutorialManager>()!;
        var powers = scene.Find<PowerManager>()!;
        var dice = scene.Find<DiceManager>()!;
        var players = scene.Find<PlayerManager>()!;
        var lessons = new[] { (TutorialPanel.PlusOne, Power.PlusOne), (TutorialPanel.Shield, Power.Shield), (TutorialPanel.CrossKill, Power.SuperPower) };
        return game.RunUntil(() =>
        {
            foreach (var (panel, power) in lessons)
            {
                if (tutorial.panels[panel] is { visible: true, slide: >= 1 })
                {
                    powers.PowerButton(power);
                    tutorial.ClosePowerT();
                    return false;
                }
            }
            var mayRoll = g.isPlayerTurn && ui.diceInteractable && !g.isPlayerBusy && !dice.rolling && !players.CrashPending;
            if (mayRoll && !tutorial.IsLocked(TutorialButton.Dice) && !tutorial.panels[TutorialPanel.RewindCard].visible)
            {
                g.DiceButton();
            }
            return ui.result is not null;
        }, 3600);
    }
}
