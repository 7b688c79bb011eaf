/*
 * Checks the arithmetic that places the logical canvas in a window, with no window opened.
 * Letterbox gives a scale and an offset, Apply and Inverse go from canvas to window and back, and
 * Through joins a camera to the letterbox in one transform. The last test covers the whole-pixel
 * rectangles used for clipping.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

public class ViewTransformTests
{
    private static readonly Vector2 CanvasSize = Canvas.LogicalSize;

    [Theory]
    // exact aspect, twice the size: no bars
    [InlineData(1080, 2220, 2f, 0f, 0f)]
    // taller than the canvas: bars above and below
    [InlineData(540, 2220, 1f, 0f, 555f)]
    // wider than the canvas: bars left and right
    [InlineData(2000, 1110, 1f, 730f, 0f)]
    // a small landscape window: height decides
    [InlineData(800, 555, 0.5f, 265f, 0f)]
    public void Letterbox_fits_the_canvas_centred(float width, float height, float scale, float offsetX, float offsetY)
    {
        // The smaller of the two ratios wins and the spare room is halved: 2000 x 1110 gives
        // min(3.70, 1) = 1 and bars of (2000 - 540) / 2 = 730.
        var t = ViewTransform.Letterbox(new Vector2(width, height), CanvasSize);

        Assert.Equal(scale, t.Scale, 4);
        Assert.Equal(offsetX, t.Translation.X, 3);
        Assert.Equal(offsetY, t.Translation.Y, 3);
        var bottomRight = t.Apply(CanvasSize);
        Assert.True(bottomRight.X <= width + 0.01f && bottomRight.Y <= height + 0.01f);
        // On at least one axis the gap after the canvas equals the offset before it, which is what
        // centred means.
        Assert.True(MathF.Abs(bottomRight.X - width + offsetX) < 0.01f || MathF.Abs(bottomRight.Y - height + offsetY) < 0.01f);
    }

    [Fact]
    public void Window_points_map_back_to_the_canvas_points_they_show()
    {
        var t = ViewTransform.Letterbox(new Vector2(1920, 1080), CanvasSize);
        foreach (var p in new[] { Vector2.Zero, CanvasSize, new Vector2(123.5f, 987.25f) })
        {
            var back = t.Inverse(t.Apply(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        // A click on the left bar lies left of the canvas.
        Assert.True(t.Inverse(new Vector2(5, 500)).X < 0);
    }

    [Fact]
    public void A_camera_seen_through_the_letterbox_lands_where_the_camera_says()
    {
        var letterbox = ViewTransform.Letterbox(new Vector2(800, 1110), CanvasSize);
        var camera = new Camera2D(new Vector2(300, 400), new Vector2(270, 555), 1.75f);
        var through = letterbox.Through(camera);

        foreach (var world in new[] { new Vector2(300, 400), new Vector2(-50, 20), new Vector2(1000, 3000) })
        {
            // The two steps done one after the other are the measure for the joined transform.
            var expected = letterbox.Apply(camera.WorldToScreen(world));
            var actual = through.Apply(world);
            Assert.Equal(expected.X, actual.X, 2);
            Assert.Equal(expected.Y, actual.Y, 2);
        }
        Assert.Equal(letterbox.Scale * 1.75f, through.Scale, 4);
    }

    [Fact]
    public void Clips_cover_whole_pixels_and_nested_clips_intersect()
    {
        var clip = PixelRect.Covering(new Rect(10.5f, 20.2f, 100f, 50f));
        // Edges are rounded outwards, not the size: 10.5 to 110.5 becomes 10 to 111, so 101 wide,
        // and 20.2 to 70.2 becomes 20 to 71, so 51 high.
        Assert.Equal(new PixelRect(10, 20, 101, 51), clip);

        Assert.Equal(new PixelRect(50, 40, 61, 31), clip.Intersect(new PixelRect(50, 40, 200, 200)));
        var apart = clip.Intersect(new PixelRect(500, 500, 10, 10));
        // Clips that do not meet must leave no area; either side may be the one that is zero.
        Assert.Equal(0, apart.Width * apart.Height);
    }
}
