// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Engine.Raylib;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests.Online;

/// <summary>
/// Pictures of the rematch and the mute, from player 1's device in a window of
/// STUMPORA_ONLINE_SIZE=WxH (1280x720 unless set), into the folder STUMPORA_ONLINE_SHOTS names.
/// Fails when a moment it should picture never came.
/// </summary>
[Collection(NativeWindowCollection.Name)]
public sealed class OnlineFeatureScreenshots
{
    /// <summary>The rematch from player 1's device (the window): the opponent's offer, its own wait, a refusal. STUMPORA_ONLINE_SIZE=WxH sets the window.</summary>
    [SkippableFact]
    public void The_rematch_offer_the_wait_and_a_refusal()
    {
        using var pair = MatchInAWindow(out var folder, out var name);
        EndNow(pair);

        PlayerClicks.Click(pair.B.Host, "Rematch");
        pair.Pump(() => pair.A.Find<UIController>()!.rematchButton.Text?.StartsWith("Accept", StringComparison.Ordinal) == true, what: "the offer");
        OnlineScreenshots.Shot(pair, Path.Combine(folder, $"rematch-offer-{name}.png"));
        // The window's device takes no scripted pointer: its button is pressed as a click would.
        pair.A.Find<UIController>()!.rematchButton.Click();
        pair.Pump(() => pair.A.Result is null && pair.A.Find<Game.Match.GameManager>() is { gameStarted: true } && pair.B.Find<Game.Match.GameManager>() is { gameStarted: true }, what: "the rematch");
        EndNow(pair);

        pair.A.Find<UIController>()!.rematchButton.Click();
        pair.Pump(() => pair.B.Find<UIController>()!.RematchNote.Length > 0, what: "the offer on player 2's device");
        OnlineScreenshots.Shot(pair, Path.Combine(folder, $"rematch-waiting-{name}.png"));
        PlayerClicks.Click(pair.B.Host, "Home");
        pair.Pump(() => pair.A.Find<UIController>()!.RematchNote == Game.Online.RematchOffer.Declined, what: "the refusal");
        OnlineScreenshots.Shot(pair, Path.Combine(folder, $"rematch-declined-{name}.png"));
    }

    /// <summary>The mute control from player 1's device: the chat box with the opponent muted, then the settings with it.</summary>
    [SkippableFact]
    public void The_muted_chat_and_the_mute_control_in_the_settings()
    {
        using var pair = MatchInAWindow(out var folder, out var name);
        pair.Pump(() => pair.A.Find<Game.Match.GameManager>()!.gameStarted && pair.A.Network!.nickNameOpponent == "Ben", what: "the start");
        var chat = pair.A.Find<ChatManager>()!;
        chat.chatButton.Click();
        pair.Pump(() => chat.chatPanel.Scale >= 1f, what: "the chat box open");
        pair.A.Find<Game.Online.OpponentMute>()!.Toggle();
        pair.Pump(() => PlayerClicks.IsShown(pair.A.Host, "Unmute Ben"), what: "the opponent muted");
        OnlineScreenshots.Shot(pair, Path.Combine(folder, $"mute-chat-{name}.png"));
        chat.CloseChatBox();
        pair.Pump(() => !chat.chatBoxOpened, what: "the chat box closed");
        pair.A.Find<UIController>()!.OpenSetting();
        pair.Pump(() => PlayerClicks.IsShown(pair.A.Host, "Unmute Ben"), what: "the settings with the mute");
        OnlineScreenshots.Shot(pair, Path.Combine(folder, $"mute-settings-{name}.png"));

        // In the menu's settings, the list of muted players.
        pair.A.Find<UIController>()!.EndGame();
        pair.Pump(() => pair.A.SceneName == Game.Menu.MainMenuManager.SceneName, what: "the menu");
        // The menu may open with an advert after a match: the player sits it out.
        var settle = pair.A.Host.Time.RealTime + 1;
        pair.Pump(() => pair.A.Host.Time.RealTime >= settle, what: "the menu in place");
        PlayerClicks.SitOutAdvert(pair.A.Host);
        var menu = pair.A.Find<Game.Menu.MainMenuManager>()!;
        menu.OnSettingButtonClicked();
        menu.OpenMutedPanel();
        pair.Pump(() => PlayerClicks.IsShown(pair.A.Host, "Unmute"), what: "the muted players");
        var until = pair.A.Host.Time.RealTime + 1;
        pair.Pump(() => pair.A.Host.Time.RealTime >= until, what: "the panel in place");
        OnlineScreenshots.Shot(pair, Path.Combine(folder, $"mute-menu-{name}.png"));
    }

    private static void EndNow(OnlinePair pair)
    {
        pair.Pump(() => pair.A.Find<Game.Match.GameManager>()!.gameStarted && pair.B.Find<Game.Match.GameManager>()!.gameStarted, what: "the start");
        pair.A.Find<Game.Match.GameManager>()!.GameComplete(0f);
        pair.Pump(() => PlayerClicks.IsShown(pair.A.Host, "Rematch") && PlayerClicks.IsShown(pair.B.Host, "Rematch"), what: "Rematch on both results");
    }

    /// <summary>Both signed in, Ann (the window, the first in the room, so player 1) against Ben in a match.</summary>
    private static OnlinePair MatchInAWindow(out string folder, out string name)
    {
        folder = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SHOTS") ?? "";
        Skip.If(folder.Length == 0, "Set STUMPORA_ONLINE_SHOTS to a folder to take the online pictures.");
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var size = (Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SIZE") ?? "1280x720").Split('x').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        name = $"{size[0]}x{size[1]}";
        Directory.CreateDirectory(folder);
        var pair = new OnlinePair(windowA: new RaylibPlatform(new RaylibOptions { TargetFps = 0, Audio = false, WindowSize = new System.Numerics.Vector2(size[0], size[1]) }), autoplay: false);
        pair.A.Host.DrawEnabled = false;
        pair.SignIn();
        pair.A.Record.Rename("Ann");
        pair.B.Record.Rename("Ben");
        pair.A.Find<Game.Menu.MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => pair.A.Launcher.Client.InRoom, what: "the first in a room");
        pair.B.Find<Game.Menu.MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => pair.A.Network is { LocalPlayerNo: 1 } && pair.B.Network is { LocalPlayerNo: 2 }, what: "both matches online");
        return pair;
    }
}
