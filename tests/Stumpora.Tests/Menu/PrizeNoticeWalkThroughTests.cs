/*
 * Plays the main menu headlessly with a refused prize in the settings and checks when its notice
 * may open. The prize is a WalletBooking stored as JSON under StoredKeys.RefusedPrizes, which the
 * running menu picks up by itself. One test leads a newcomer through the walk-through by clicking
 * its light; the other marks the tutorial as done and puts the settings panel in the way. In both
 * the notice has to stay hidden until the way is free, then open and name the coins.
 */
using System.Numerics;
using System.Text.Json;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Protocol.Wallet;
using Stumpora.Tests.Online;

namespace Stumpora.Tests.Menu;

/// <summary>A refused prize waiting for a newcomer's first menu: told once the walk-through has led the way, never under or over its boxes.</summary>
public sealed class PrizeNoticeWalkThroughTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 1110)]
    public void The_notice_waits_for_the_walk_through_to_end_then_shows_on_top_and_OK_leaves_the_first_match_to_play(int width, int height)
    {
        var platform = new HeadlessPlatform();
        platform.HeadlessCanvas.SetWindow(new Vector2(width, height));
        var settings = MatchSession.Settings(persistent: false);
        // Stored before the session starts, so the notice is already due when the walk-through
        // begins and has a reason to come too early.
        settings.SetString(StoredKeys.RefusedPrizes, JsonSerializer.Serialize(new[] { new WalletBooking("prize-1", WalletReason.Prize, "computer:1", new WalletChange(Coins: 400)) }));
        using var game = MatchSession.Start(platform, settings, 5, MainMenuManager.SceneName, autoplay: false);
        var scene = game.CurrentScene!;
        var menu = scene.Find<MainMenuManager>()!;
        var walk = scene.Find<Mainmenututorial>()!;
        var notice = scene.Find<PrizeNotice>()!;
        var root = scene.Find<UiLayer>()!.Root;
        game.RunFrame();
        // StartTutorial was not set in the settings, which is what makes this player a newcomer.
        Assert.True(menu.TutorialOn);

        // The newcomer clicks where the light points: the lucky roll, its Roll, its close.
        ClickTheLight(game, walk, notice, MenuTargets.LuckyRollButton);
        Assert.True(menu.luckyRollPanel.IsOpen);
        ClickTheLight(game, walk, notice, MenuTargets.RollButton);
        // The light can reach the close button before the roll has finished; crossButtonLuckyRoll
        // tells when the button can be used.
        ClickTheLight(game, walk, notice, MenuTargets.LuckyRollClose, () => menu.crossButtonLuckyRoll);
        Assert.True(game.RunUntil(() =>
        {
            // Checked inside the condition, so a notice that opened and closed again during the
            // wait would still be caught.
            Assert.False(notice.noticePanel.IsShown, "the notice opened while the walk-through was still leading");
            return !walk.walking;
        }, 30), "the walk-through never showed its last box");
        Assert.True(walk.gameText2.visible);

        // Its last box is up: the notice comes, on top of the light, with the coins it did not add.
        game.RunFor(1);
        Assert.True(notice.noticePanel.IsOpen);
        // Later children are drawn over earlier ones, so the last child of the root is the one on
        // top.
        Assert.Same(notice.noticePanel.Element, root.Children[^1]);
        Assert.Contains("400 coins were not added", notice.noticeText);
        PlayerClicks.Click(game, "OK", notice.noticePanel.Element);
        game.RunFor(1);
        Assert.False(notice.noticePanel.IsShown);

        // Told once; the light still points at the first match, and a click there starts it.
        Assert.False(settings.HasKey(StoredKeys.RefusedPrizes));
        platform.ScriptedInput.Click(walk.clickable!.Value.Center);
        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == LobbyManager.SceneName, 10), "the first match did not start from the light");
    }

    [Fact]
    public void The_notice_waits_for_an_open_panel_to_close()
    {
        var platform = new HeadlessPlatform();
        var settings = MatchSession.Settings(persistent: false);
        // Marks the tutorial as done, so the open panel is the only thing that can hold the notice
        // back.
        settings.SetInt(StoredKeys.StartTutorial, 1);
        using var game = MatchSession.Start(platform, settings, 5, MainMenuManager.SceneName, autoplay: false);
        var notice = game.CurrentScene!.Find<PrizeNotice>()!;
        game.RunFor(1);
        // With nothing open, Escape brings up the settings panel.
        platform.ScriptedInput.Press(Key.Escape);
        game.RunFor(0.5);
        var menu = game.CurrentScene!.Find<MainMenuManager>()!;
        Assert.True(menu.settingPanel.IsOpen);

        // Refused while the settings are open: nothing opens over them.
        settings.SetString(StoredKeys.RefusedPrizes, JsonSerializer.Serialize(new[] { new WalletBooking("prize-2", WalletReason.Prize, "computer:2", new WalletChange(Coins: 1200)) }));
        // Two seconds give the menu ample time to find the new entry, so a hidden notice means it
        // is being held back.
        game.RunFor(2);
        Assert.False(notice.noticePanel.IsShown);
        // This Escape closes the settings, and the waiting notice then opens without further
        // input.
        platform.ScriptedInput.Press(Key.Escape);
        game.RunFor(1);
        Assert.False(menu.settingPanel.IsShown);
        Assert.True(notice.noticePanel.IsOpen);
        Assert.Contains("1,200 coins were not added", notice.noticeText);
        platform.ScriptedInput.Press(Key.Escape);
        game.RunFor(1);
        Assert.False(notice.noticePanel.IsShown);
        // The Escape that closed the notice must not also count as the one that opens the
        // settings.
        Assert.False(menu.settingPanel.IsShown);
    }

    /// <summary>
    /// Waits until the walk-through's light covers the target, clicks the middle of the light and
    /// runs a frame so the click is taken. The target is a menu position that walk.locate turns
    /// into a screen point for the window's size, and ready can add a condition of the caller's
    /// own. The notice must stay hidden during the whole wait.
    /// </summary>
    private static void ClickTheLight(GameHost game, Mainmenututorial walk, PrizeNotice notice, Vector2 target, Func<bool>? ready = null)
    {
        Assert.True(game.RunUntil(() =>
        {
            Assert.False(notice.noticePanel.IsShown, "the notice opened while the walk-through was still leading");
            // clickable is null while there is no light to click, and such frames simply keep the
            // wait going.
            return walk.clickable is { } c && c.Contains(walk.locate(target)) && (ready?.Invoke() ?? true);
        }, 30), $"the light never came to {target}");
        ((HeadlessPlatform)game.Platform).ScriptedInput.Click(walk.clickable!.Value.Center);
        game.RunFrame();
    }
}
