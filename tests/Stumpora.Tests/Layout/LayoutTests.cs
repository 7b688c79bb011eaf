/*
 * Runs the game's scenes in headless hosts and checks single frames of them with LayoutCheck.
 * Start builds a host at a given window size with settings that are not persisted; a test then
 * runs it to a moment worth looking at and takes that frame's faults. Where a test visits several
 * moments, it prefixes each fault with the moment's name and asserts once at the end, so one
 * failure shows the faults of them all. Steps that share a host depend on their order, because the
 * game runs on between the frames.
 */
using System.Numerics;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;

namespace Stumpora.Tests.Layout;

/// <summary>
/// Every scene and panel at the window sizes players use, read from the drawing calls: no text
/// under 12 pixels, nothing outside the window, no two labels on top of each other.
/// </summary>
// The purchase confirmation opens through the store controller, still one per process: it
// must not land in another test's menu.
[Collection("Store")]
public class LayoutTests
{
    /// <summary>
    /// Also feeds theories in LoginLayoutTests and ScreenDetailTests, so a new row adds a run to
    /// those too. One of them expects the wide menu from a width of 1280 up, which a new size has
    /// to fit.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 800, 600 },
        { 540, 1110 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_main_menu_and_each_of_its_panels_read_cleanly(int width, int height)
    {
        var faults = new List<string>();
        // Null stands for the bare menu with no panel opened, reported as "menu" in the faults.
        foreach (var panel in new string?[] { null }.Concat(MenuPanelOpener.Names.Where(n => n != "ad")))
        {
            // A fresh host for each panel, so that no panel is checked on top of the one before
            // it.
            using var host = Start(width, height, MainMenuManager.SceneName, tutorial: false);
            if (panel is not null)
            {
                host.CurrentScene!.Add(new MenuPanelOpener(panel));
            }
            host.RunFor(2.5);
            faults.AddRange(LayoutCheck.Frame(host).Select(f => (panel ?? "menu") + ": " + f));
        }
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_first_visit_walk_through_reads_cleanly(int width, int height)
    {
        using var host = Start(width, height, MainMenuManager.SceneName, tutorial: true);
        host.RunFor(3);
        var faults = LayoutCheck.Frame(host);
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_lobby_reads_cleanly_while_searching_and_when_the_pot_fills(int width, int height)
    {
        using var host = Start(width, height, LobbyManager.SceneName, tutorial: false);
        host.RunFor(2);
        var faults = LayoutCheck.Frame(host).Select(f => "searching: " + f).ToList();
        // The pot's frame is taken once the lobby has its coin particles on, with 20 as the limit
        // of the wait.
        host.RunUntil(() => host.CurrentScene!.Find<LobbyManager>() is { coinParticles: true }, 20);
        faults.AddRange(LayoutCheck.Frame(host).Select(f => "pot: " + f));
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_match_reads_cleanly_in_play_in_the_settings_the_chat_and_the_result(int width, int height)
    {
        using var host = Start(width, height, MatchScene.Name, tutorial: false, autoplay: true);
        // Scene and controller are looked up once and used to the end, which relies on the match
        // staying in this one scene through to its result.
        var scene = host.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        host.RunFor(1);
        var faults = LayoutCheck.Frame(host).Select(f => "intro: " + f).ToList();
        // Waiting for the dice as well as for the intro to go makes this a frame of real play, not
        // of the change between the two. The assert stops the test here if play never starts,
        // rather than checking the wrong screen under the name "play".
        Assert.True(host.RunUntil(() => !ui.introPanel && ui.diceInteractable, 60));
        faults.AddRange(LayoutCheck.Frame(host).Select(f => "play: " + f));
        Assert.True(host.RunUntil(() => scene.Find<PowerManager>()!.player1ButtonsEnabled, 600));
        faults.AddRange(LayoutCheck.Frame(host).Select(f => "power window: " + f));
        ui.OpenSetting();
        host.RunFor(1);
        faults.AddRange(LayoutCheck.Frame(host).Select(f => "settings: " + f));
        // Settings must be closed before the chat opens, or the next frame would show both.
        ui.closeSettingPanel();
        var chat = scene.Find<ChatManager>()!;
        chat.OpenChatBox(1);
        host.RunFor(1);
        faults.AddRange(LayoutCheck.Frame(host).Select(f => "chat box: " + f));
        // One bubble from each side is up at once, so the check also covers the two against each
        // other. The short run of 0.6 lets them appear before the frame is taken.
        chat.ChatClicked(0);
        ui.ShowOpponentEmoji(1);
        host.RunFor(0.6);
        faults.AddRange(LayoutCheck.Frame(host).Select(f => "chat bubbles: " + f));
        // The result is read only when the coins have been counted, so the frame holds the final
        // figures. The long limit leaves room for autoplay to finish the whole match.
        Assert.True(host.RunUntil(() => ui.coinCountDone, 3600));
        faults.AddRange(LayoutCheck.Frame(host).Select(f => "result: " + f));
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_rewind_card_and_the_milestone_read_cleanly(int width, int height)
    {
        var faults = new List<string>();
        foreach (var moment in new[] { "card", "milestone" })
        {
            // Each moment gets its own match from the start, so finding one does not depend on
            // whether the other has already gone by.
            using var host = Start(width, height, MatchScene.Name, tutorial: false, autoplay: true);
            Assert.True(ScreenshotSituation.RunUntil(host, moment), moment + " never came");
            host.RunFor(0.8);
            faults.AddRange(LayoutCheck.Frame(host).Select(f => moment + ": " + f));
        }
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_first_match_lessons_read_cleanly(int width, int height)
    {
        using var host = Start(width, height, MatchScene.Name, tutorial: true, autoplay: true);
        var tutorial = host.CurrentScene!.Find<NewTutorialManager>()!;
        var faults = new List<string>();
        // The lessons are awaited in this order in a single match. Each wait begins where the last
        // one ended, so the list has to follow the order in which the match shows them.
        foreach (var lesson in new[] { TutorialPanel.Overs, TutorialPanel.Score, TutorialPanel.Power, TutorialPanel.Dice, TutorialPanel.PlusOne })
        {
            // The pattern asks for slide 1 or later, so a panel that is visible but still at slide
            // 0 is not checked yet.
            Assert.True(host.RunUntil(() => tutorial.panels[lesson] is { visible: true, slide: >= 1 }, 600), lesson + " never showed");
            faults.AddRange(LayoutCheck.Frame(host).Select(f => lesson + ": " + f));
        }
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
    }

    /// <summary>
    /// The window is sized before the session starts, so the scene never runs at another size. The
    /// two flags are separate keys: tutorial sets Tutorial to 1 and leaves StartTutorial unset,
    /// otherwise only StartTutorial is set.
    /// </summary>
    private static GameHost Start(int width, int height, string scene, bool tutorial, bool autoplay = false)
    {
        var platform = new HeadlessPlatform();
        platform.HeadlessCanvas.SetWindow(new Vector2(width, height));
        var settings = MatchSession.Settings(persistent: false);
        if (tutorial)
        {
            settings.SetInt(StoredKeys.Tutorial, 1);
        }
        else
        {
            // A later visit: the menu's first-visit walk-through is over.
            settings.SetInt(StoredKeys.StartTutorial, 1);
        }
        return MatchSession.Start(platform, settings, 3, scene, autoplay);
    }
}
