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
[Collection(NativeWindowCollection.Name)]
public sealed class OnlineScreenshots
{
    /// <summary>
    /// Takes two pictures of one match: during play after at least four balls, and the result once
    /// the opponent has left.
    /// </summary>
    [SkippableFact]
    public void An_online_match_and_the_opponent_left_result_from_one_device()
    {
        var folder = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "Set STUMPORA_ONLINE_SHOTS to a folder to take the online pictures.");
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        // Only the exact value 2 asks for the second seat; anything else, or nothing, gives seat
        // 1.
        var wanted = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SEAT") == "2" ? 2 : 1;
        Directory.CreateDirectory(folder!);
        // Only A gets the window, so every picture is A's view and the wanted seat has to be
        // arranged for A.
        using var pair = new OnlinePair(windowA: new RaylibPlatform(new RaylibOptions { TargetFps = 0, Audio = false }));
        // Drawing stays off while the match is pumped; Shot turns it on just for its picture.
        pair.A.Host.DrawEnabled = false;
        pair.SignIn();
        pair.A.Record.Rename("Ann");
        pair.B.Record.Rename("Ben");
        // The first to search makes the room and is player 1.
        var (first, second) = wanted == 1 ? (pair.A, pair.B) : (pair.B, pair.A);
        first.Find<Game.Menu.MainMenuManager>()!.PlayGame(1);
        // The second must not search until the first is in its room, or either of them could end
        // up making it.
        pair.Pump(() => first.Launcher.Client.InRoom, what: "the first in a room");
        second.Find<Game.Menu.MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => pair.A.Network is { LocalPlayerNo: > 0 } && pair.B.Network is { LocalPlayerNo: > 0 }, what: "both matches online");
        var seat = pair.A.Network!.LocalPlayerNo;
        Assert.Equal(wanted, seat);
        // The match must also not be stopped at that moment, so that the picture shows play going
        // on.
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 4 && !pair.A.Find<Game.Match.GameManager>()!.gameStop, realSeconds: 120, what: "four balls");
        Shot(pair, Path.Combine(folder!, $"online-player{seat}.png"));

        // B leaves the room but its game stays open, because Pump goes on running frames of both.
        pair.B.Launcher.LeaveMatchRoom();
        // Waiting for the coin count to end puts the final figures in the picture.
        pair.Pump(() => pair.A.Find<UIController>()!.coinCountDone, what: "the opponent-left result");
        Assert.Equal("You Won, Opponent Left The Match", pair.A.Result!.status);
        Shot(pair, Path.Combine(folder!, $"online-opponent-left-player{seat}.png"));
    }

    /// <summary>The countdown of a dropped connection, as the device that waits and the one reconnecting see it (STUMPORA_ONLINE_SIZE=WxH sets the window).</summary>
    [SkippableFact]
    public void The_reconnect_countdown_on_both_devices()
    {
        var folder = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "Set STUMPORA_ONLINE_SHOTS to a folder to take the online pictures.");
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        Directory.CreateDirectory(folder!);
        // The value must split into exactly two parts: 1280x720 gives that size and the file name
        // tag -1280x720. Unset, or with another number of parts, it gives null and no tag; a part
        // that is no number throws.
        System.Numerics.Vector2? size = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SIZE")?.Split('x') is [var w, var h]
            ? new(float.Parse(w, System.Globalization.CultureInfo.InvariantCulture), float.Parse(h, System.Globalization.CultureInfo.InvariantCulture))
            : null;
        var tag = size is { } v ? $"-{v.X}x{v.Y}" : "";
        using var pair = new OnlinePair(faults: new Faults(0, 0), windowA: new RaylibPlatform(new RaylibOptions { TargetFps = 0, Audio = false, WindowSize = size }));
        pair.A.Host.DrawEnabled = false;
        pair.SignIn();
        pair.A.Record.Rename("Ann");
        pair.B.Record.Rename("Ben");
        pair.Play();
        pair.Pump(() => pair.A.Network is { LocalPlayerNo: > 0 } && pair.B.Network is { LocalPlayerNo: > 0 }, what: "both matches online");
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 3, realSeconds: 120, what: "three balls");

        // The window is A's, so dropping B first pictures the waiting device, and dropping A next
        // pictures the one reconnecting.
        foreach (var (dropped, name) in new[] { (pair.ProxyB!, "opponent-reconnecting"), (pair.ProxyA!, "reconnecting") })
        {
            dropped.Refusing = true;
            dropped.DropAll();
            // Three seconds of game time let the countdown move on from its start before the
            // picture.
            var until = pair.A.Host.Time.RealTime + 3;
            pair.Pump(() => pair.A.Find<Game.Online.ReconnectView>()!.Shown is not null && pair.A.Host.Time.RealTime >= until, what: "the countdown");
            Shot(pair, Path.Combine(folder!, $"{name}{tag}.png"));
            dropped.Refusing = false;
            // Both views must be clear before the next drop, or the second countdown could be
            // mistaken for what is left of the first.
            pair.Pump(() => pair.A.Find<Game.Online.ReconnectView>()!.Shown is null && pair.B.Find<Game.Online.ReconnectView>()!.Shown is null, what: "both back");
        }

        // The notices of a room whose server died, as the room service sends them: made again, then gone.
        var room = pair.A.Launcher.lastJoinedRoomName;
        foreach (var (restored, name, text) in new[] { (true, "room-moved", "The server holding your match went down; the match goes on from another server."), (false, "called-off", Game.Online.Launcher.CalledOffText) })
        {
            // The message goes to A only, through its own proxy. The text is put into the JSON
            // unescaped, so it must hold no quotes or backslashes.
            pair.ProxyA!.Inject($"{{\"ev\":\"roomLost\",\"room\":\"{room}\",\"restored\":{(restored ? "true" : "false")},\"message\":\"{text}\"}}");
            // A restored room is announced in Notice and a lost one in CalledOff, so each round
            // waits for its own property.
            pair.Pump(() => pair.A.Find<Game.Online.ReconnectView>() is { } v && (restored ? v.Notice : v.CalledOff) is not null, what: name);
            Shot(pair, Path.Combine(folder!, $"{name}{tag}.png"));
        }
    }

    /// <summary>
    /// Draws one frame of A and saves it to the path. Both frames run here are A's alone, so each
    /// picture puts A two frames ahead of B.
    /// </summary>
    internal static void Shot(OnlinePair pair, string path)
    {
        // An older picture is removed first, so that the file check at the end proves this run
        // wrote one.
        File.Delete(path);
        pair.A.Host.DrawEnabled = true;
        pair.A.Host.RunFrame();
        pair.A.Host.Platform.SaveScreenshot(path);
        pair.A.Host.RunFrame();
        pair.A.Host.DrawEnabled = false;
        Assert.True(File.Exists(path), "No picture was written.");
    }
}
