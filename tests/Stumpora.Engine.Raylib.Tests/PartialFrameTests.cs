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
    private readonly object _board = new();

    public void Dispose() => Directory.Delete(_folder, true);

    [SkippableFact]
    public void A_frame_drawn_only_where_it_changed_looks_like_the_same_frame_drawn_whole()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(900, 520), TargetFps = 0, Audio = false });
        Skip.IfNot(platform.PresentsParts, "The driver shows whole frames only.");
        var drawnParts = 0L;
        for (var frame = 0; frame < 30; frame++)
        {
            var at = frame;
            drawnParts += DrawnInPartsAsWhole(platform, $"frame-{frame}", c => Draw(c, at));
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

    // A board picture zoomed in and out through a camera, as a close-up does, beside a still
    // backdrop: only its painted outline counts as changed, so its empty corners are left as they
    // were, and each frame must still look as if drawn whole, the piece on its box included.
    [SkippableFact]
    public void A_zooming_picture_redraws_only_its_outline_and_looks_like_the_frame_drawn_whole()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(960, 600), TargetFps = 0, Audio = false });
        Skip.IfNot(platform.PresentsParts, "The driver shows whole frames only.");
        var drawnParts = 0L;
        var boxes = 0L;
        const int Frames = 16;
        for (var frame = 0; frame < Frames; frame++)
        {
            // In for eight frames, then out again, panning as it goes.
            var zoom = 1f + (0.06f * (frame < Frames / 2 ? frame : Frames - frame));
            var camera = new Camera2D(new Vector2(480 + (frame * 3), 300), new Vector2(480, 300), zoom);
            var drawn = DrawnInPartsAsWhole(platform, $"zoom-{frame}", c => DrawZoomed(c, camera));
            if (frame > 0)
            {
                drawnParts += drawn;
                // What redrawing the picture's whole box within the clip would come to.
                var from = Vector2.Max(camera.WorldToScreen(new Vector2(200, 140)), new Vector2(100, 40));
                var to = Vector2.Min(camera.WorldToScreen(new Vector2(760, 480)), new Vector2(860, 560));
                boxes += (long)((to.X - from.X) * (to.Y - from.Y));
            }
        }
        // The corners of the diamond's box are a good part of it (redrawing the box would draw all of it).
        Assert.True(drawnParts < boxes * 0.9, $"{drawnParts} pixels drawn in {Frames - 1} zoom frames, {boxes} in its box");
    }

    // Draws a frame where it changed, then the same frame again over nothing it can rely on; the
    // two must look the same. Returns the pixels the first drew.
    private long DrawnInPartsAsWhole(RaylibPlatform platform, string name, Action<RaylibCanvas> draw)
    {
        var parts = Path.Combine(_folder, $"{name}-parts.png");
        var whole = Path.Combine(_folder, $"{name}-whole.png");
        platform.BeginFrame();
        draw(platform.RaylibCanvas);
        platform.SaveScreenshot(parts);
        platform.EndFrame();
        var drawn = platform.RaylibCanvas.DirtyPixels;
        platform.DrawNextFrameWhole();
        platform.BeginFrame();
        draw(platform.RaylibCanvas);
        platform.SaveScreenshot(whole);
        platform.EndFrame();
        var a = Screenshot.Load(parts, ViewTransform.Identity);
        var b = Screenshot.Load(whole, ViewTransform.Identity);
        Assert.True(a.DifferingShare(b, 2) == 0, $"{name}: {a.DifferingShare(b, 2):P3} of the pixels differ");
        return drawn;
    }

    private void DrawZoomed(RaylibCanvas c, Camera2D camera)
    {
        c.DrawBackdrop(_backdrop, 2, b =>
        {
            b.FillRectGradient(new Rect(0, 0, b.Size.X, b.Size.Y), Rgba.Hex(0x10204A), Rgba.Hex(0x2E7D32));
            for (var x = 0; x < 960; x += 40)
            {
                b.FillRect(new Rect(x, 0, 20, 600), Rgba.White.WithAlpha(0.08f));
            }
        });
        c.PushClip(new Rect(100, 40, 760, 520));
        c.BeginCamera(camera);
        // Wider than the diamond, with the empty corners a board's picture has.
        c.DrawCached(_board, new Rect(200, 140, 560, 340), 1.6f, 0, p =>
        {
            Span<Vector2> shadow = [new(480, 170), new(750, 330), new(480, 480), new(210, 330)];
            Span<Vector2> top = [new(480, 150), new(740, 310), new(480, 460), new(220, 310)];
            p.FillPolygon(shadow, Rgba.Black.WithAlpha(0.3f));
            p.FillPolygon(top, Rgba.Hex(0xF5E6C8));
            p.Text("42", new Vector2(480, 296), 20, Rgba.Hex(0x5D4037), TextAlign.Center);
        });
        // The piece on a box of the board, drawn through the same camera every frame.
        c.FillEllipse(new Vector2(560, 330), 14, 6, Rgba.Black.WithAlpha(0.4f));
        c.FillCircle(new Vector2(560, 318), 10, Rgba.Hex(0x1E88E5));
        c.EndCamera();
        c.PopClip();
        // Still, in the box's empty corner.
        c.Text("STUMPORA", new Vector2(130, 60), 22, Rgba.White);
    }
}
