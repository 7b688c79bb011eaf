using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Tests.Drawing;

public sealed class StageTests
{
    [Theory]
    // window, canvas, pixels per unit
    [InlineData(1280, 720, 1280, 720, 1)]
    [InlineData(1920, 1080, 1280, 720, 1.5)]
    [InlineData(2560, 1440, 1280, 720, 2)]
    // small windows lay out in their own pixels: never under one pixel a unit
    [InlineData(800, 600, 800, 600, 1)]
    [InlineData(1024, 768, 1024, 768, 1)]
    // ultra-wide: the height decides, the canvas grows wider
    [InlineData(3440, 1440, 1720, 720, 2)]
    // tall: the portrait design, extended on the long side
    [InlineData(540, 1110, 540, 1110, 1)]
    [InlineData(1080, 2220, 540, 1110, 2)]
    [InlineData(700, 1110, 700, 1110, 1)]
    public void The_canvas_fills_the_window_in_its_shape(int w, int h, float cw, float ch, float scale)
    {
        var (canvas, s) = Stage.ForWindow(new Vector2(w, h));
        Assert.Equal(new Vector2(cw, ch), canvas);
        Assert.Equal(scale, s, 3);
        Assert.Equal(new Vector2(w, h), canvas * s);
    }

    [Fact]
    public void Every_landscape_window_from_the_smallest_up_has_at_least_a_pixel_per_unit()
    {
        for (var w = 800; w <= 3840; w += 160)
        {
            for (var h = 600; h <= Math.Min(2160, (int)(w / Stage.PortraitBelowAspect)); h += 120)
            {
                var (canvas, scale) = Stage.ForWindow(new Vector2(w, h));
                Assert.True(Stage.IsLandscape(canvas), $"{w}x{h}");
                Assert.True(scale >= 1f, $"{w}x{h}");
                Assert.True(canvas.X >= 800 && canvas.Y >= 600, $"{w}x{h}: {canvas}");
            }
        }
    }
}
