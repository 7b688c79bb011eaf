// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using System.Globalization;
using System.Numerics;
using Stumpora.Engine.Raylib;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests.Online;

/// <summary>
/// Pictures of a failed dice check for people to look at: the opponent's client (B) tells a face
/// its draws do not give, and player A's window shows the result and the details. STUMPORA_ONLINE_SHOTS
/// names a folder, STUMPORA_ONLINE_SIZE the window (WxH, 1280x720 unless given). Fails when a moment it
/// should picture never came.
/// </summary>
[Collection("Store")]
public sealed class OnlineDiceScreenshots
{
    [SkippableFact]
    public void A_tampered_roll_as_the_honest_device_shows_it()
    {
        var folder = Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "Set STUMPORA_ONLINE_SHOTS to a folder to take the online pictures.");
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var size = (Environment.GetEnvironmentVariable("STUMPORA_ONLINE_SIZE") ?? "1280x720").Split('x').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Directory.CreateDirectory(folder!);
        using var pair = new OnlinePair(faults: new Faults(0, 0), windowA: new RaylibPlatform(new RaylibOptions { TargetFps = 0, Audio = false, WindowSize = new Vector2(size[0], size[1]) }));
        pair.A.Host.DrawEnabled = false;
        pair.ProxyB!.FromClient = new OnlineDiceTests.DiceTamper().Rewrite;
        pair.SignIn();
        pair.A.Record.Rename("Ann");
        pair.B.Record.Rename("Ben");
        pair.Play();
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 240, what: "both results");
        var ui = pair.A.Find<UIController>()!;
        var dice = pair.A.Find<DiceManager>()!;
        pair.Pump(() => ui.coinCountDone && dice.Verdict.Check != DiceCheck.Waiting, what: "the result and its dice check");
        Assert.Equal(DiceCheck.Failed, dice.Verdict.Check);
        var tag = $"{size[0]:0}x{size[1]:0}";
        OnlineScreenshots.Shot(pair, Path.Combine(folder!, $"dice-failed-result-{tag}.png"));
        pair.A.Find<DiceDetailsPanel>()!.diceButton.Click();
        Assert.True(pair.A.Find<DiceDetailsPanel>()!.IsOpen);
        OnlineScreenshots.Shot(pair, Path.Combine(folder!, $"dice-failed-details-{tag}.png"));
    }
}
