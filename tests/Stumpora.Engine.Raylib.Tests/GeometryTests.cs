using System.Numerics;

namespace Stumpora.Engine.Raylib.Tests;

public class GeometryTests
{
    [Theory]
    // canvas angle (0 at the top, clockwise) → where raylib's angle points on a y-down screen
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(270f, -1f, 0f)]
    public void Canvas_angles_point_where_raylib_draws_them(float degrees, float x, float y)
    {
        var raylib = Geometry.ToRaylibAngle(degrees) * MathF.PI / 180f;
        Assert.Equal(x, MathF.Cos(raylib), 4);
        Assert.Equal(y, MathF.Sin(raylib), 4);
    }

    [Fact]
    public void Arcs_get_more_segments_as_they_grow_on_screen()
    {
        var small = Geometry.ArcSegments(4f, 360f);
        var large = Geometry.ArcSegments(400f, 360f);

        Assert.True(small >= 8);
        Assert.True(large > small * 4);
        Assert.True(Geometry.ArcSegments(400f, 90f) < large);
        Assert.Equal(1, Geometry.ArcSegments(0f, 360f));
        // Sweeps past a full turn draw one turn.
        Assert.Equal(large, Geometry.ArcSegments(400f, 720f));
        // With 400 px the chords stay within a quarter pixel of the circle.
        var step = 2f * MathF.PI / large;
        Assert.True(400f * (1f - MathF.Cos(step / 2f)) <= 0.25f + 1e-3f);
    }

    [Fact]
    public void Polygons_of_either_winding_come_out_in_the_drawn_winding()
    {
        Vector2[] clockwise = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        Vector2[] counter = [.. clockwise.Reverse()];

        foreach (var given in new[] { clockwise, counter })
        {
            var drawn = new Vector2[given.Length];
            Geometry.ToDrawnWinding(given, drawn);
            Assert.True(Geometry.SignedArea2(drawn) < 0);
            Assert.Equal(given.OrderBy(p => p.X).ThenBy(p => p.Y), drawn.OrderBy(p => p.X).ThenBy(p => p.Y));
        }
    }
}
