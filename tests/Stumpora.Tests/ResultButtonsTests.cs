/*
 * Plays a headless match to its result screen, then reads the drawn texts and clicks the buttons
 * there. Both tests start through StartAtResult, which hands the work to ResultScreen. An offline
 * match must offer Home alone, while one with a rematch handler must also show Rematch and call
 * that handler.
 */
using System.Numerics;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests;

public class ResultButtonsTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 1110)]
    public void The_result_offers_Home_and_a_click_on_it_goes_to_the_main_menu(int width, int height)
    {
        using var host = StartAtResult(width, height, out var platform, out var ui);
        var texts = Texts(host, platform);
        Assert.Contains("Home", texts);
        Assert.DoesNotContain("Rematch", texts);
        // A click beside the buttons is no way out: a missed button must not leave the result.
        platform.ScriptedInput.Click(new Vector2(20, platform.Canvas.Size.Y - 20));
        // Waiting half a second past the leave time gives a wrongly started exit the time to show
        // up as a changed scene or a loading panel.
        host.RunFor(UIController.LeaveSeconds + 0.5);
        Assert.Equal(MatchScene.Name, host.CurrentScene!.Name);
        Assert.False(ui.LoadingPanel);
        platform.ScriptedInput.Click(ui.homeButton.WorldRect.Center);
        Assert.True(host.RunUntil(() => host.CurrentScene!.Name == UIController.MainMenuScene, 10), "Home never reached the main menu");
    }

    [Fact]
    public void An_online_match_shows_Rematch_beside_Home_and_its_click_asks_the_online_match()
    {
        var asked = 0;
        // The handler is set before the first ball, so it is already there when the result screen
        // is built.
        using var host = StartAtResult(1280, 720, out var platform, out var ui, u => u.OnlineRematch = () => asked++);
        Assert.Contains("Rematch", Texts(host, platform));
        Assert.True(ui.homeButton.WorldRect.Right <= ui.rematchButton.WorldRect.X, "Home and Rematch overlap");
        platform.ScriptedInput.Click(ui.rematchButton.WorldRect.Center);
        host.RunFor(0.5);
        // Exactly one call: half a second of further frames must not repeat the request, and
        // asking must not start loading another scene.
        Assert.Equal(1, asked);
        Assert.False(ui.LoadingPanel);
    }

    /// <summary>
    /// The hook gets the host, so it is wrapped to pass on the scene's UIController; without a
    /// handler the hook stays null and the match remains offline.
    /// </summary>
    private static GameHost StartAtResult(int width, int height, out HeadlessPlatform platform, out UIController ui, Action<UIController>? online = null) =>
        ResultScreen.Start(width, height, 3, out platform, out ui, online is null ? null : h => online(h.CurrentScene!.Find<UIController>()!));

    private static List<string> Texts(GameHost host, HeadlessPlatform platform) => ResultScreen.Texts(host, platform);
}
