using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public sealed class PartialFrameTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-parts-").FullName;
    private readonly object _backdrop = new();
    private readonly object _strip = new();
    private readonly object _badge = new();

    public void Dispose() => Directory.Delete(_folder, true);

    [SkippableFact]
    public void A_frame_drawn_only_where_it_changed_looks_like_the_same_frame_drawn_whole()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(900, 520), TargetFps = 0, Audio = false });
        Skip.IfNot(platform.PresentsParts, "The driver shows whole frames only.");
        var canvas = platform.RaylibCanvas;
        var drawnParts = 0L;
        for (var frame = 0; frame < 30; frame++)
        {
            var parts = Path.Combine(_folder, $"parts-{frame}.png");
            var whole = Path.Combine(_folder, $"whole-{frame}.png");
            platform.BeginFrame();
            Draw(canvas, frame);
            platform.SaveScreenshot(parts);
            platform.EndFrame();
            drawnParts += canvas.DirtyPixels;
            // The same frame again, drawn over nothing it can rely on.
            platform.DrawNextFrameWhole();
            platform.BeginFrame();
            Draw(canvas, frame);
            platform.SaveScreenshot(whole);
            platform.EndFrame();
            var a = Screenshot.Load(parts, ViewTransform.Identity);
            var b = Screenshot.Load(whole, ViewTransform.Identity);
            Assert.True(a.DifferingShare(b, 2) == 0, $"frame {frame}: {a.DifferingShare(b, 2):P3} of the pixels differ");
        }
        // And it did draw in parts: well under the whole window a frame after the first.
        Assert.True(drawnParts < 30L * 900 * 520 / 3, $"{drawnParts} pixels drawn in 30 frames");
    }

    // A small scene with what the game's frames have: an opaque backdrop, a strip that moves in
    // whole pixels under a clip, moving see-through shapes, changing text, a camera that pans and a
    // picture that is painted again now and then.
    private void Draw(RaylibCanvas c, int frame)
    {
        c.DrawBackdrop(_backdrop, 1, b =>
        {
            b.FillRectGradient(new Rect(0, 0, b.Size.X, b.Size.Y), Rgba.Hex(0x10204A), Rgba.Hex(0x2E7D32));
            b.FillRoundedRect(new Rect(20, 20, 300, 120), 18, Rgba.Hex(0x1B2440));
        });
        c.PushClip(new Rect(340, 0, 600, 720));
        for (var k = 0f; k < c.Size.X; k += 300)
        {
            c.DrawCached(_strip, new Rect(0, 160, 300, 20), 1, 0, s =>
            {
                for (var i = 0; i < 5; i++)
                {
                    s.FillRoundedRect(new Rect(i * 60, 162, 50, 16), 3, Rgba.Hex(0x6A1B9A));
                    s.Text("ADS", new Vector2((i * 60) + 8, 162), 12, Rgba.White);
                }
            }, new Vector2(k + (frame % 60) - 60, 0));
        }
        c.PopClip();
        c.FillCircle(new Vector2(400 + (frame * 7), 300 + (frame * 3)), 40, Rgba.Hex(0xE53935).WithAlpha(0.6f));
        c.FillRing(new Vector2(160, 80), 30, 44, 0, frame * 12, Rgba.Hex(0xFDD835));
        c.Text($"Ball {frame / 4}", new Vector2(60, 60), 24, Rgba.White);
        // Painted again every seventh frame, where nothing else changes.
        c.DrawCached(_badge, new Rect(140, 340, 120, 120), 1, frame / 7, p =>
        {
            p.FillCircle(new Vector2(200, 400), 50, Rgba.Hex(0x1E88E5).WithAlpha(0.5f));
            p.Text((frame / 7).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(200, 390), 20, Rgba.White, TextAlign.Center);
        });
        c.PushClip(new Rect(700, 300, 420, 400));
        c.BeginCamera(new Camera2D(new Vector2(frame * 2, 0), new Vector2(900, 500), 1.5f));
        c.Line(new Vector2(-80, 60), new Vector2(80, 60), 4, Rgba.White);
        c.EndCamera();
        c.PopClip();
    }
}
