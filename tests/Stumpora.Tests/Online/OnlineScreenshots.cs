// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Engine.Raylib;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests.Online;

/// <summary>
/// Pictures of an online match for people to look at: STUMPORA_ONLINE_SHOTS names a folder, and
/// under a display (xvfb-run) the window shows player 1's device, or player 2's with
/// STUMPORA_ONLINE_SEAT=2. Fails when a moment it should picture never came.
/// </summary>
public sealed class OnlineScreenshots
{
    [SkippableFact]
    public void An_online_match_and_the_opponent_left_result_from_one_device()
    {
        var folder = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "Set STUMPORA_ONLINE_SHOTS to a folder to take the online pictures.");
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var wanted = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SEAT") == "2" ? 2 : 1;
        Directory.CreateDirectory(folder!);
        using var pair = new OnlinePair(windowA: new RaylibPlatform(new RaylibOptions { TargetFps = 0, Audio = false }));
        pair.A.Host.DrawEnabled = false;
        pair.SignIn();
        pair.A.Record.Rename("Ann");
        pair.B.Record.Rename("Ben");
        // The first to search makes the room and is player 1.
        var (first, second) = wanted == 1 ? (pair.A, pair.B) : (pair.B, pair.A);
        first.Find<Game.Menu.MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => first.Launcher.Client.InRoom, what: "the first in a room");
        second.Find<Game.Menu.MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => pair.A.Network is { LocalPlayerNo: > 0 } && pair.B.Network is { LocalPlayerNo: > 0 }, what: "both matches online");
        var seat = pair.A.Network!.LocalPlayerNo;
        Assert.Equal(wanted, seat);
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 4 && !pair.A.Find<Game.Match.GameManager>()!.gameStop, realSeconds: 120, what: "four balls");
        Shot(pair, Path.Combine(folder!, $"online-player{seat}.png"));

        pair.B.Launcher.LeaveMatchRoom();
        pair.Pump(() => pair.A.Find<UIController>()!.coinCountDone, what: "the opponent-left result");
        Assert.Equal("You Won, Opponent Left The Match", pair.A.Result!.status);
        Shot(pair, Path.Combine(folder!, $"online-opponent-left-player{seat}.png"));
    }

    internal static void Shot(OnlinePair pair, string path)
    {
        File.Delete(path);
        pair.A.Host.DrawEnabled = true;
        pair.A.Host.RunFrame();
        pair.A.Host.Platform.SaveScreenshot(path);
        pair.A.Host.RunFrame();
        pair.A.Host.DrawEnabled = false;
        Assert.True(File.Exists(path), "No picture was written.");
    }
}
