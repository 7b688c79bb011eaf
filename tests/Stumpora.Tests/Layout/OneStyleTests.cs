using System.Numerics;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Content.Art;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Tests.Online;

namespace Stumpora.Tests.Layout;

/// <summary>One look for each kind of thing: every panel of the menu, the leaderboard and the match's settings close with the same button.</summary>
// The store controller is still one per process: a purchase confirmation opened here must not land in another test.
[Collection("Store")]
public class OneStyleTests
{
    // Panels whose way out is a choice of their own, not the close button.
    private static readonly string[] NoCloseButton = ["ad", "team", "luckyroll-roll", "private-create", "private-join", "howto", "home"];

    [Fact]
    public void Every_menu_panel_closes_with_the_one_close_button()
    {
        foreach (var panel in MenuPanelOpener.Names.Except(NoCloseButton))
        {
            using var host = Start(MainMenuManager.SceneName);
            host.CurrentScene!.Add(new MenuPanelOpener(panel));
            host.RunFor(1);
            AssertOneStyle(host, panel);
            // The top panel's close button is the one the pointer reaches; a panel under it has its own.
            PlayerClicks.Click(host, "Close");
            host.RunFor(1);
            // A panel opened over another leaves that one's close button; the rest leave none.
            if (panel is "logout" or "store-confirm" or "muted")
            {
                PlayerClicks.Click(host, "Close");
                host.RunFor(1);
            }
            Assert.False(PlayerClicks.IsShown(host, "Close"), panel + " is still open");
        }
    }

    [Fact]
    public void The_match_settings_and_the_leaderboard_close_with_the_same_button_as_the_menu()
    {
        using var match = Start(MatchScene.Name);
        var ui = match.CurrentScene!.Find<UIController>()!;
        match.RunFor(1);
        ui.OpenSetting();
        match.RunFor(0.5);
        AssertOneStyle(match, "match settings");
        PlayerClicks.Click(match, "Close");
        Assert.False(ui.SettingsOpen);

        using var menu = Start(MainMenuManager.SceneName);
        var board = Leaderboard.Open(menu.CurrentScene!);
        menu.RunFor(0.5);
        AssertOneStyle(menu, "leaderboard");
        PlayerClicks.Click(menu, "Close");
        Assert.False(board.IsOpen);
    }

    private static void AssertOneStyle(GameHost host, string what)
    {
        var shown = Shown(host);
        Assert.True(shown.Count > 0, what + " has no close button");
        foreach (var b in shown)
        {
            Assert.Equal((Cards.CloseSize, Cards.CloseSize), (b.Rect.Width, b.Rect.Height));
            Assert.Equal(ButtonStyle.Danger, b.Style);
            Assert.NotNull(b.Icon);
        }
    }

    private static List<Button> Shown(GameHost host)
    {
        var all = new List<Button>();
        void Walk(UiElement e)
        {
            if (!e.active)
            {
                return;
            }
            if (e is Button { Name: "Close" } b)
            {
                all.Add(b);
            }
            foreach (var child in e.Children)
            {
                Walk(child);
            }
        }
        Walk(host.CurrentScene!.Find<UiLayer>()!.Root);
        return all;
    }

    private static GameHost Start(string scene)
    {
        var platform = new HeadlessPlatform();
        platform.HeadlessCanvas.SetWindow(new Vector2(1280, 720));
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(StoredKeys.StartTutorial, 1);
        return MatchSession.Start(platform, settings, 3, scene, autoplay: false);
    }
}
