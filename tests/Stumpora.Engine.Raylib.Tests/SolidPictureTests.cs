using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

/// <summary>
/// A picture that says which part of it is opaque hides what lies under that part, so the window
/// leaves it out: the frame must look exactly as if everything had been drawn.
/// </summary>
[Collection(NativeRaylib.Name)]
public sealed class SolidPictureTests : IDisposable
{
    private static readonly Vector2[] Diamond = [new(300, 120), new(520, 260), new(300, 400), new(80, 260)];

    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-solid-").FullName;
    private readonly object _backdrop = new();
    private readonly object _strip = new();
    private readonly object _board = new();

    public void Dispose() => Directory.Delete(_folder, true);

    // At rest (pixel for pixel) and through a camera that magnifies and pans, as the board is drawn.
    [SkippableTheory]
    [InlineData(1f, 0f)]
    [InlineData(1.6f, 37.3f)]
    public void What_a_solid_part_hides_is_left_out_and_the_frame_looks_the_same(float zoom, float pan)
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var camera = new Camera2D(new Vector2(300 + pan, 260), new Vector2(330, 300), zoom);
        var plain = Path.Combine(_folder, "plain.png");
        var solid = Path.Combine(_folder, "solid.png");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(700, 560), TargetFps = 0, Audio = false });
        var canvas = platform.RaylibCanvas;
        for (var frame = 0; frame < 2; frame++)
        {
            platform.DrawNextFrameWhole();
            platform.BeginFrame();
            Draw(canvas, camera, withSolid: false);
            platform.SaveScreenshot(plain);
            platform.EndFrame();
        }
        // Over a window full of a colour no layer has: whatever shows of it was wrongly left out.
        platform.DrawNextFrameWhole();
        platform.BeginFrame();
        canvas.Clear(Rgba.Hex(0xFF00FF));
        platform.EndFrame();
        for (var frame = 0; frame < 2; frame++)
        {
            platform.BeginFrame();
            Draw(canvas, camera, withSolid: true);
            platform.SaveScreenshot(solid);
            platform.EndFrame();
        }
        var a = Screenshot.Load(plain, ViewTransform.Identity);
        var b = Screenshot.Load(solid, ViewTransform.Identity);
        Assert.True(a.DifferingShare(b, 2) == 0, $"{a.DifferingShare(b, 2):P3} of the pixels differ");
    }

    private void Draw(RaylibCanvas c, Camera2D camera, bool withSolid)
    {
        // What the window starts a frame with, and then an opaque backdrop with fine detail.
        c.Clear(Rgba.Black);
        c.DrawBackdrop(_backdrop, 1, b =>
        {
            for (var x = 0; x < 700; x += 7)
            {
                for (var y = 0; y < 560; y += 9)
                {
                    b.FillRect(new Rect(x, y, 7, 9), Rgba.Hex((uint)(0x204060 + (x * 3) + (y * 0x0500))));
                }
            }
        });
        // A see-through strip drawn twice, under the board's top corner.
        for (var k = 0; k < 2; k++)
        {
            c.DrawCached(_strip, new Rect(0, 100, 360, 60), 1, 0, s =>
            {
                for (var i = 0; i < 60; i++)
                {
                    s.FillRect(new Rect((i * 6) + 1, 104 + (i % 5 * 10), 4.2f, 4.2f), Rgba.Hex(0x00ACC1).WithAlpha(0.9f));
                }
            }, new Vector2(k * 351, 0));
        }
        c.FillCircle(new Vector2(300, 260), 30, Rgba.Hex(0xFFEB3B));
        c.PushClip(new Rect(40, 60, 600, 460));
        c.BeginCamera(camera);
        var bounds = new Rect(60, 100, 480, 330);
        if (withSolid)
        {
            c.DrawCached(_board, bounds, 2, 0, PaintBoard, Diamond);
        }
        else
        {
            c.DrawCached(_board, bounds, 2, 0, PaintBoard);
        }
        c.EndCamera();
        c.PopClip();
        c.Text("over the board", new Vector2(220, 240), 20, Rgba.White);
    }

    // Opaque inside the diamond: a base under tiles whose edges meet, and a shadow beyond it.
    private static void PaintBoard(ICanvas c)
    {
        Span<Vector2> shadow = [new(300, 140), new(530, 290), new(300, 420), new(70, 290)];
        c.FillPolygon(shadow, Rgba.Black.WithAlpha(0.3f));
        c.FillPolygon(Diamond, Rgba.Hex(0x2F8A40));
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                var centre = new Vector2(300 + ((i - j) * 50), 175 + ((i + j) * 28));
                Span<Vector2> tile = [centre + new Vector2(0, -24), centre + new Vector2(42, 0), centre + new Vector2(0, 24), centre + new Vector2(-42, 0)];
                c.FillPolygon(tile, (i + j) % 2 == 0 ? Rgba.Hex(0xF5E6C8) : Rgba.Hex(0xE8D2A6).WithAlpha(0.8f));
            }
        }
    }
}
