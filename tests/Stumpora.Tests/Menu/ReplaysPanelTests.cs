using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.UI;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.Menu;
using Stumpora.Tests.Commands;
using Stumpora.Tests.Online;

namespace Stumpora.Tests.Menu;

public sealed class ReplaysPanelTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-replays-panel").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_menu_lists_the_stored_matches_and_Watch_plays_one_and_Esc_comes_back_to_the_list_with_nothing_booked()
    {
        var store = new ReplayStore(_folder);
        var record = ReplayCommandTests.RecordMatch(9);
        store.Save(record, new Engine.Log());
        // An older online match that the back-end keeps under a code.
        var online = record with { Mode = Protocol.MatchReplay.OnlineMode, OpponentName = "Ben", Code = "ABCD2345", PlayedAt = record.PlayedAt - 60_000 };
        store.Save(online, new Engine.Log());
        // One whose record the back-end refused to keep: the row says so rather than wait for a code.
        store.Save(online with { Code = "", NotKept = true, OpponentName = "Cara", PlayedAt = record.PlayedAt - 120_000 }, new Engine.Log());
        var platform = new HeadlessPlatform();
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(StoredKeys.StartTutorial, 1);
        var viewer = new ReplayViewer();
        using var host = MatchSession.Start(platform, settings, 3, MainMenuManager.SceneName, autoplay: false, prepare: h =>
        {
            h.SetService(store);
            h.SetService(viewer);
        });
        host.RunFor(1);
        var player = host.GetService<DataManagerScriptable>().PlayerData;
        var before = (player.player_TotalCoins, player.totalMatches, player.totalWins);

        // The card under the match types: the player scrolls the list down to it.
        var list = Walk(host.CurrentScene!.Find<UiLayer>()!.Root).OfType<ScrollView>().First();
        platform.ScriptedInput.Click(list.WorldRect.Center with { X = list.WorldRect.X + 12 });
        host.RunFrame();
        for (var i = 0; i < 20; i++)
        {
            platform.ScriptedInput.Scroll(-3);
            host.RunFrame();
        }
        host.RunFor(1);
        PlayerClicks.Click(host, "WATCH");
        host.RunFor(0.5);
        var menu = host.CurrentScene!.Find<MainMenuManager>()!;
        Assert.True(menu.replaysPanel.IsOpen);
        Assert.Equal(3, menu.replayRows.Count);
        platform.HeadlessCanvas.RecordTexts = true;
        host.RunFrame();
        var (_, who, result) = MainMenuManager.DescribeReplay(record, host.Clock.UtcNow);
        Assert.Contains(platform.HeadlessCanvas.Texts, t => t.Text == who);
        Assert.Contains(platform.HeadlessCanvas.Texts, t => t.Text == result);
        Assert.Contains(platform.HeadlessCanvas.Texts, t => t.Text == "Online vs Ben");
        Assert.Contains(platform.HeadlessCanvas.Texts, t => t.Text.EndsWith(" · " + ReplayList.NotKeptText, StringComparison.Ordinal));

        // Only the online row has a code to give away: a click puts it on the clipboard and the row says so.
        PlayerClicks.Click(host, "Copy code");
        Assert.Equal("ABCD2345", platform.Clipboard);
        host.RunFrame();
        Assert.Contains(platform.HeadlessCanvas.Texts, t => t.Text.EndsWith(" · code copied", StringComparison.Ordinal));
        Assert.Contains(platform.HeadlessCanvas.Texts, t => t.Text.EndsWith("· ABCD2345", StringComparison.Ordinal));

        PlayerClicks.Click(host, "Watch");
        Assert.Equal(record.Seed, viewer.Requested!.Seed);
        Assert.False(viewer.Requested.IsOnline);
        var ticks = 0;
        var played = ReplaySession.PlayRequested(viewer, platform, () =>
        {
            ticks++;
            if (ticks == 30)
            {
                // The viewer has watched half a second and leaves.
                platform.ScriptedInput.Press(Key.Escape);
            }
            return ticks > 600;
        });
        Assert.True(played);
        Assert.InRange(ticks, 30, 32);
        Assert.Null(viewer.Requested);

        // Back where the player was: the menu with its list open, the record as it was, no new match stored.
        host.RunFrame();
        Assert.Equal(MainMenuManager.SceneName, host.CurrentScene!.Name);
        Assert.True(menu.replaysPanel.IsOpen);
        Assert.Equal(before, (player.player_TotalCoins, player.totalMatches, player.totalWins));
        Assert.Equal(3, store.Files().Count);
    }

    private static IEnumerable<UiElement> Walk(UiElement e) => e.Children.SelectMany(Walk).Prepend(e);
}
