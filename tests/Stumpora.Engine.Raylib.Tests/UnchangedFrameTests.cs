/*
 * Checks, by counting drawn frames in a real raylib window, when a platform with
 * SkipUnchangedFrames draws and when it only compares. A test sends each frame through BeginFrame,
 * the canvas calls and EndFrame, then reads DrawnFrames, which adds up over the platform's life,
 * so the order of the frames matters. One test also follows a screenshot asked for while the
 * screen rests. Both tests are skipped where there is no display.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so the window tests that share this name
/// take turns.
/// </summary>
[Collection(NativeRaylib.Name)]
public sealed class UnchangedFrameTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-unchanged-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [SkippableFact]
    public void An_unchanged_screen_is_not_drawn_again_and_a_change_shows_on_the_next_frame()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var shot = Path.Combine(_folder, "changed.png");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(540, 600), TargetFps = 0, Audio = false, SkipUnchangedFrames = true });
        // The same key serves every frame, so the cached circle can differ from the frame before
        // only by its version.
        var key = new object();
        void DrawScene(ICanvas c, Rgba box, int version)
        {
            c.Clear(Rgba.Hex(0x203040));
            c.FillRect(new Rect(40, 40, 200, 200), box);
            c.DrawCached(key, new Rect(300, 40, 100, 100), 1, version, p => p.FillCircle(new Vector2(350, 90), 40, Rgba.White));
            c.Text("Terms", new Vector2(40, 300), 24, Rgba.White);
        }

        void Frame(Rgba box, int version = 1)
        {
            platform.BeginFrame();
            DrawScene(platform.Canvas, box, version);
            platform.EndFrame();
        }

        for (var i = 0; i < 10; i++)
        {
            Frame(Rgba.Hex(0xE53935));
        }
        // Two alike are drawn to know the screen settled; the rest only compared.
        Assert.Equal(2, platform.DrawnFrames);

        // The frame that first differs is only compared; the next one is drawn, then it rests again.
        Frame(Rgba.Hex(0x43A047));
        // The count goes 2, 3, 3 over three green frames: compared, drawn, at rest.
        Assert.Equal(2, platform.DrawnFrames);
        Frame(Rgba.Hex(0x43A047));
        Assert.Equal(3, platform.DrawnFrames);
        Frame(Rgba.Hex(0x43A047));
        Assert.Equal(3, platform.DrawnFrames);

        // A picture's new version is a change too.
        Frame(Rgba.Hex(0x43A047), version: 2);
        // The first frame with version 2 is only compared and this one is drawn, which takes the
        // count from 3 to 4.
        Frame(Rgba.Hex(0x43A047), version: 2);
        Assert.Equal(4, platform.DrawnFrames);

        // A screenshot asked for while resting comes from the next frame, which is drawn.
        platform.BeginFrame();
        // This frame equals the last one, so it is not drawn and writes no picture; the request
        // has to survive until the next frame.
        platform.SaveScreenshot(shot);
        DrawScene(platform.Canvas, Rgba.Hex(0x43A047), 2);
        platform.EndFrame();
        Assert.Equal(4, platform.DrawnFrames);
        Assert.False(File.Exists(shot));
        Frame(Rgba.Hex(0x43A047), version: 2);
        Assert.Equal(5, platform.DrawnFrames);
        var image = Screenshot.Load(shot, platform.RaylibCanvas.Letterbox);
        // The point (140, 140) is the centre of the box, which spans 40 to 240 both ways.
        Assert.True(image.Matches(new Vector2(140, 140), Rgba.Hex(0x43A047)), "the box shows its new colour");
    }

    [SkippableFact]
    public void Without_the_option_every_frame_is_drawn()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(540, 600), TargetFps = 0, Audio = false });
        for (var i = 0; i < 5; i++)
        {
            platform.BeginFrame();
            platform.Canvas.Clear(Rgba.Black);
            platform.EndFrame();
        }
        Assert.Equal(5, platform.DrawnFrames);
    }
}
