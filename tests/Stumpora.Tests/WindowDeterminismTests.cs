/*
 * Plays one seeded match on autoplay twice, headless and in a Raylib window, and compares a text
 * summary of where each run ended. Play steps both for the same number of frames, so the runs
 * differ only in their platform and in how often they draw.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests;

[Collection(NativeWindowCollection.Name)]
public class WindowDeterminismTests
{
    [SkippableFact]
    public void A_seed_plays_the_same_match_in_the_window_as_headless()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        const ulong seed = 21;
        var headless = Play(new HeadlessPlatform(), seed, drawEvery: 1);
        var window = Play(new RaylibPlatform(new RaylibOptions { TargetFps = 0, Audio = false }), seed, drawEvery: 30);
        Assert.Equal(headless, window);
    }

    private static string Play(IPlatform platform, ulong seed, int drawEvery)
    {
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: false), seed, MatchScene.Name, autoplay: true);
        var frames = (int)(60 / GameHost.FrameStep);
        for (var i = 0; i < frames; i++)
        {
            // Every frame is stepped but only some are drawn: with drawEvery at 30, frames 0, 30,
            // 60 and so on.
            host.DrawEnabled = i % drawEvery == 0;
            host.RunFrame();
        }
        var scene = host.CurrentScene!;
        var pm = scene.Find<PlayerManager>()!;
        var score = scene.Find<ScoreManager>()!;
        // The next random number comes last, so a run that drew one value more is caught even when
        // scores and positions agree.
        return string.Join('|',
            pm.player1.currentPlayerPosBox, pm.player2.currentPlayerPosBox, pm.player1.health, pm.player2.health,
            score.ScoreP1, score.ScoreP2, score.totalBalls, pm.currentPlayer, scene.Find<UIController>()!.result?.status ?? "-",
            scene.Random.NextULong());
    }
}
