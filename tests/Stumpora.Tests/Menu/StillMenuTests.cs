/*
 * Brings the main menu up in a raylib window, lets it settle for three seconds, then steps four
 * more and uses the platform's count of drawn frames to check that nearly all were skipped.
 */
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;

namespace Stumpora.Tests.Menu;

[Collection(NativeWindowCollection.Name)]
public class StillMenuTests
{
    [SkippableFact]
    public void A_menu_left_alone_is_not_drawn_again_every_frame()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var platform = new RaylibPlatform(new RaylibOptions { TargetFps = 0, Audio = false, SkipUnchangedFrames = true, WindowSize = new System.Numerics.Vector2(1280, 720) });
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(StoredKeys.StartTutorial, 1);
        using var host = MatchSession.Start(platform, settings, 3, MainMenuManager.SceneName, autoplay: false);
        host.RunFor(3);
        // Read after the settling time, so the draws of the menu's opening don't count against the
        // limit.
        var before = platform.DrawnFrames;
        // Four seconds of game time, as the window would run them: only the stars' steps show.
        var frames = (int)(4 / GameHost.FrameStep);
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(GameHost.FrameStep);
        }
        var drawn = platform.DrawnFrames - before;
        // The limit is 16 draws, four for each second stepped.
        Assert.True(drawn <= 4 * 4, $"{drawn} of {frames} frames drawn");
    }
}
