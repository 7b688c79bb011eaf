using System.Numerics;
using Stumpora.Engine.Drawing;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public sealed class ResizedWindowTests : IDisposable
{
    private static readonly Rgba Backdrop = Rgba.Hex(0x2E7D32);
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-resized-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    // A player drags the window larger (or the desktop resizes it) while frames are shown in parts:
    // a part copied from the driver's old buffers into the larger window was an X error that ended the game.
    [SkippableFact]
    public void A_window_made_larger_while_frames_are_shown_in_parts_goes_on_drawing_at_its_new_size()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(640, 360), TargetFps = 0, Audio = false });
        Skip.IfNot(platform.PresentsParts, "The driver shows whole frames only.");
        Frames(platform, 5, 0);
        RL.SetWindowSize(960, 540);
        Frames(platform, 10, 5);
        Assert.Equal(new Vector2(960, 540), platform.WindowSize);
        // The corner the old size did not have holds this frame's backdrop.
        var shot = Path.Combine(_folder, "resized.png");
        platform.BeginFrame();
        Draw(platform.Canvas, 15);
        platform.SaveScreenshot(shot);
        platform.EndFrame();
        Assert.True(Screenshot.Load(shot, ViewTransform.Identity).Matches(new Vector2(950, 530), Backdrop, windowPixel: true), "the larger window's corner is not drawn");
        Frames(platform, 5, 16);
    }

    private static void Frames(RaylibPlatform platform, int count, int first)
    {
        for (var i = 0; i < count; i++)
        {
            platform.BeginFrame();
            Draw(platform.Canvas, first + i);
            platform.EndFrame();
        }
    }

    // A backdrop over the whole window and a square that moves, so each frame changes in part.
    private static void Draw(ICanvas c, int frame)
    {
        c.Clear(Backdrop);
        c.FillRect(new Rect(20 + (frame * 7), 40, 60, 60), Rgba.Hex(0xF5C542));
    }
}
