/*
 * Checks that pictures replayed from the canvas's cache match the same shapes drawn directly, and
 * that they are repainted only when needed. The comparison tests share one path: draw a frame
 * directly and save it, draw more frames through DrawCached or DrawBackdrop and save one, close
 * the platform, then compare the two files through Screenshot. Both sides use the same painters
 * (Paint or PaintDiamond), so a difference comes from the caching and not from the scene. The last
 * test compares no pixels and counts repaints instead. All of them need a display and are skipped
 * without one.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public sealed class CachedPictureTests : IDisposable
{
    /// <summary>
    /// The area handed to DrawCached. The shapes of both painters have their coordinates inside it:
    /// the furthest right is PaintDiamond's label, ending at x = 510 while the area ends at 520.
    /// </summary>
    private static readonly Rect Scene = new(20, 20, 500, 700);
    /// <summary>
    /// Puts scene point (270, 400) at canvas point (270, 800), enlarged 1.6 times. The lower clip
    /// in DrawFrame, y 560 to 1110, therefore shows scene rows 250 to about 594: 400 + (560 - 800)
    /// / 1.6 = 250.
    /// </summary>
    private static readonly Camera2D Zoomed = new(new Vector2(270, 400), new Vector2(270, 800), 1.6f);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and the
    /// repeated file names never collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-cache-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    // Drawn only where a frame changed over the kept back buffer, and drawn whole and swapped.
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cached_picture_looks_like_drawing_directly_with_and_without_a_camera(bool partial)
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var direct = Path.Combine(_folder, "direct.png");
        var cached = Path.Combine(_folder, "cached.png");
        // The same painter is cached twice, once plain and once under the camera, so each picture
        // needs a key of its own. The key is a bare object, told apart by identity.
        var key = new object();
        var zoomedKey = new object();
        // Copied out before the platform is disposed, because the screenshots are loaded after the
        // window has closed.
        ViewTransform letterbox;
        int repaints;
        using (var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(500, 930), TargetFps = 0, Audio = false, PartialPresent = partial }))
        {
            var canvas = platform.RaylibCanvas;
            platform.BeginFrame();
            DrawFrame(canvas, c => Paint(c), c => Paint(c));
            platform.SaveScreenshot(direct);
            platform.EndFrame();
            // The first frame has to paint both pictures. Only the third is saved, so the
            // comparison judges pictures shown from the cache and not ones painted in that same
            // frame.
            for (var frame = 0; frame < 3; frame++)
            {
                platform.BeginFrame();
                DrawFrame(
                    canvas,
                    c => c.DrawCached(key, Scene, 1, 7, Paint),
                    c => c.DrawCached(zoomedKey, Scene, 2, 7, Paint));
                if (frame == 2)
                {
                    platform.SaveScreenshot(cached);
                }
                platform.EndFrame();
            }
            repaints = canvas.Repaints;
            letterbox = canvas.Letterbox;
        }

        // One repaint per key over three frames. A count of 6 would mean that the cache is never
        // reused; the directly drawn frame must add nothing.
        Assert.Equal(2, repaints);
        var a = Screenshot.Load(direct, letterbox);
        var b = Screenshot.Load(cached, letterbox);
        // Edges may fall a shade apart; shapes, colours and text must not.
        Assert.True(a.DifferingShare(b, 40) < 0.01, $"{a.DifferingShare(b, 40):P2} of the pixels differ");
        Assert.True(b.Matches(new(120, 120), Rgba.Hex(0xE53935)), "opaque shape keeps its colour");
        // Sampled at the circle's centre. One blend gives about (31, 92, 146); blending the cached
        // picture's alpha a second time would give about (30, 114, 187), which is 41 off in blue
        // and so outside the tolerance of 20.
        Assert.True(b.Matches(new(300, 120), Blend(Rgba.Hex(0x1E88E5), Background, 0.5f), 20), "half-transparent shape blends once");
    }

    [SkippableFact]
    public void A_backdrop_that_looks_through_a_camera_looks_like_drawing_through_it_directly()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var direct = Path.Combine(_folder, "direct.png");
        var cached = Path.Combine(_folder, "backdrop.png");
        var key = new object();
        ViewTransform letterbox;
        using (var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(500, 930), TargetFps = 0, Audio = false }))
        {
            var canvas = platform.RaylibCanvas;
            // Unlike DrawFrame, the camera begins and ends inside the painter, so the cached
            // picture itself holds the zoomed view. The first rectangle covers the whole canvas,
            // which makes the backdrop opaque; any magenta left from the Clear below would show up
            // as a difference.
            void Backdrop(ICanvas c)
            {
                c.FillRect(new Rect(0, 0, c.Size.X, c.Size.Y), Background);
                c.BeginCamera(Zoomed);
                Paint(c);
                c.EndCamera();
            }
            platform.BeginFrame();
            Backdrop(canvas);
            platform.SaveScreenshot(direct);
            platform.EndFrame();
            // Frame 0 paints the backdrop, and frame 1, the one saved, shows it again under the
            // same key.
            for (var frame = 0; frame < 2; frame++)
            {
                platform.BeginFrame();
                // Whatever is under an opaque backdrop is replaced, not blended with.
                canvas.Clear(Rgba.Hex(0xFF00FF));
                canvas.DrawBackdrop(key, 1, Backdrop);
                if (frame == 1)
                {
                    platform.SaveScreenshot(cached);
                }
                platform.EndFrame();
            }
            letterbox = canvas.Letterbox;
        }
        var a = Screenshot.Load(direct, letterbox);
        var b = Screenshot.Load(cached, letterbox);
        Assert.True(a.DifferingShare(b, 40) < 0.01, $"{a.DifferingShare(b, 40):P2} of the pixels differ");
    }

    // A picture with nothing in its corners (a board's diamond, its sides and a label sticking out)
    // is shown only where it was painted: every kind of shape must count.
    [SkippableFact]
    public void A_picture_painted_in_a_diamond_looks_like_drawing_it_directly()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var direct = Path.Combine(_folder, "direct.png");
        var cached = Path.Combine(_folder, "cached.png");
        var key = new object();
        var zoomedKey = new object();
        ViewTransform letterbox;
        using (var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(500, 930), TargetFps = 0, Audio = false }))
        {
            var canvas = platform.RaylibCanvas;
            platform.BeginFrame();
            DrawFrame(canvas, PaintDiamond, PaintDiamond);
            platform.SaveScreenshot(direct);
            platform.EndFrame();
            // Both frames save to the same file, so the second overwrites the first and the
            // comparison sees the reused picture.
            for (var frame = 0; frame < 2; frame++)
            {
                platform.BeginFrame();
                DrawFrame(canvas, c => c.DrawCached(key, Scene, 1, 7, PaintDiamond), c => c.DrawCached(zoomedKey, Scene, 2, 7, PaintDiamond));
                platform.SaveScreenshot(cached);
                platform.EndFrame();
            }
            letterbox = canvas.Letterbox;
        }
        var a = Screenshot.Load(direct, letterbox);
        var b = Screenshot.Load(cached, letterbox);
        // Stricter than the 0.01 used above, because a lost part can be small. The label is 110 x
        // 30 on a canvas of about 540 x 1110, some 0.55% of it: its absence would pass at 1% but
        // fails at 0.2%.
        Assert.True(a.DifferingShare(b, 40) < 0.002, $"{a.DifferingShare(b, 40):P2} of the pixels differ");
    }

    /// <summary>
    /// The shapes touch or overlap, so order matters: the top is drawn over the left side, and the
    /// text comes after the label behind it. The label (x 400 to 510, y 80 to 110) lies wholly
    /// above the diamond, whose highest point is y = 120, and reaches past its right corner at x =
    /// 480.
    /// </summary>
    private static void PaintDiamond(ICanvas c)
    {
        Span<Vector2> top = [new(270, 120), new(480, 240), new(270, 360), new(60, 240)];
        Span<Vector2> side = [new(60, 240), new(270, 360), new(270, 400), new(60, 280)];
        c.FillPolygon(side, Rgba.Hex(0x2E7D32));
        c.FillPolygon(top, Rgba.Hex(0xF5E6C8));
        c.FillTriangle(new Vector2(270, 360), new Vector2(480, 240), new Vector2(480, 280), Rgba.Hex(0x1B5E20));
        c.FillEllipse(new Vector2(270, 240), 40, 20, Rgba.Hex(0x1E88E5));
        c.Line(new Vector2(270, 410), new Vector2(270, 470), 5, Rgba.White);
        c.FillRoundedRect(new Rect(400, 80, 110, 30), 6, Rgba.Hex(0xC62828));
        c.Text("Run Out", new Vector2(455, 84), 18, Rgba.White, TextAlign.Center);
    }

    // A view that shows one of two pictures at a time keeps the other painted; a picture nobody
    // keeps is let go after a while and painted again when it comes back.
    [SkippableTheory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_kept_picture_is_not_painted_again_after_frames_unshown(bool kept, int repaintsOnReturn)
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(400, 300), TargetFps = 0, Audio = false });
        var canvas = platform.RaylibCanvas;
        var key = new object();
        // Draws one frame in one of three ways: showing the picture, only telling the canvas to
        // keep it, or not mentioning it at all.
        void Frame(bool shown)
        {
            platform.BeginFrame();
            canvas.Clear(Background);
            if (shown)
            {
                canvas.DrawCached(key, Scene, 1, 7, Paint);
            }
            else if (kept)
            {
                canvas.KeepCached(key);
            }
            platform.EndFrame();
        }
        Frame(shown: true);
        // Read after the first painting, so the difference at the end counts only what the return
        // of the picture costs.
        var painted = canvas.Repaints;
        // Must be more frames than the canvas holds on to an unshown picture, or the case that is
        // not kept would find it still painted and count 0 repaints instead of 1.
        for (var i = 0; i < 400; i++)
        {
            Frame(shown: false);
        }
        Frame(shown: true);
        Assert.Equal(repaintsOnReturn, canvas.Repaints - painted);
    }

    /// <summary>
    /// Lays out a frame in two clipped halves: the plain scene above y = 560 and the zoomed scene
    /// below. The direct and cached passes both go through here, so they differ only in the
    /// callbacks. Each clip is popped before the next is pushed, which keeps the halves
    /// independent.
    /// </summary>
    private static void DrawFrame(ICanvas canvas, Action<ICanvas> top, Action<ICanvas> zoomed)
    {
        canvas.Clear(Background);
        canvas.PushClip(new Rect(0, 0, 540, 560));
        top(canvas);
        canvas.PopClip();
        canvas.PushClip(new Rect(0, 560, 540, 550));
        canvas.BeginCamera(Zoomed);
        zoomed(canvas);
        canvas.EndCamera();
        canvas.PopClip();
    }

    private static readonly Rgba Background = Rgba.Hex(0x203040);

    /// <summary>
    /// Computes the colour expected where a translucent shape covers an opaque one. The casts cut
    /// off fractions: blue 229 over 64 at 0.5 is 146.5 and becomes 146. The result is always
    /// opaque.
    /// </summary>
    private static Rgba Blend(Rgba top, Rgba under, float alpha) => new(
        (byte)((top.R * alpha) + (under.R * (1 - alpha))),
        (byte)((top.G * alpha) + (under.G * (1 - alpha))),
        (byte)((top.B * alpha) + (under.B * (1 - alpha))),
        255);

    /// <summary>
    /// Mixes opaque, translucent, curved and thin shapes with large and small text.
    /// A_cached_picture_looks_like_drawing_directly_with_and_without_a_camera samples (120, 120)
    /// and (300, 120), so moving the first two shapes means moving those points too.
    /// </summary>
    private static void Paint(ICanvas c)
    {
        c.FillRoundedRect(new Rect(60, 60, 120, 120), 20, Rgba.Hex(0xE53935));
        c.FillCircle(new Vector2(300, 120), 60, Rgba.Hex(0x1E88E5).WithAlpha(0.5f));
        c.FillRing(new Vector2(430, 120), 30, 50, 0, 270, Rgba.Hex(0xFDD835));
        c.Line(new Vector2(60, 230), new Vector2(480, 300), 6, Rgba.White);
        c.Text("Stumpora 123", new Vector2(270, 330), 40, Rgba.White, TextAlign.Center);
        c.Text("small text", new Vector2(60, 400), 12, Rgba.Hex(0xFFD54F));
        for (var i = 0; i < 10; i++)
        {
            // Ten squares with alpha rising from 0.1 to 1.0, so a wrong blend shows at faint as
            // well as solid levels.
            c.FillRect(new Rect(60 + (i * 40), 450, 30, 30), Rgba.Hex(0x43A047).WithAlpha(0.1f * (i + 1)));
        }
    }
}
