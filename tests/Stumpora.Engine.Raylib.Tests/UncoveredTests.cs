/*
 * Checks the geometry that splits the part of a rectangle outside a convex hole into quads, and
 * the shrinking and clipping of convex polygons. The results are judged by sampling points and by
 * measuring distances rather than against fixed lists of corners. Uncovered writes its results
 * into spans the caller supplies and returns how many quads or points it wrote, so only that much
 * of a span is read. InConvex and Cross are the tests' own measure of inside and of winding.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

public sealed class UncoveredTests
{
    /// <summary>
    /// Each array holds x and y in turn. The rectangle in the test is 600 by 350, and the diamond
    /// over every edge contains it whole: its corner (0, 0) gives 300/800 + 200/600 = 0.71, below
    /// 1, so nothing may be drawn. For the hole beside the rectangle, all of it must be.
    /// </summary>
    public static TheoryData<string, float[]> Holes => new()
    {
        { "diamond inside", [300, 120, 520, 260, 300, 400, 80, 260] },
        { "diamond over the top and left edges", [150, -60, 420, 120, 150, 300, -120, 120] },
        { "diamond over the right edge, corners outside", [450, 100, 750, 250, 450, 400, 150, 250] },
        { "diamond over every edge", [300, -400, 1100, 200, 300, 800, -500, 200] },
        { "hexagon, either winding", [100, 200, 200, 100, 400, 100, 500, 200, 400, 300, 200, 300] },
        { "triangle with a flat top", [120, 50, 480, 50, 300, 330] },
        { "hole beside the rectangle", [700, 100, 900, 200, 700, 300] },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_pieces_cover_all_of_the_rectangle_outside_the_hole_and_nothing_in_it(string name, float[] xy)
    {
        var rect = new Rect(0, 0, 600, 350);
        var hole = Points(xy);
        // Quad q takes the four places from q * 4 on, so the span needs MostQuads * 4.
        Span<Vector2> quads = new Vector2[Uncovered.MostQuads * 4];
        var count = Uncovered.Pieces(rect, hole, quads);
        var holeSeen = 0;
        var holeDrawn = 0;
        // Samples lie at pixel centres three apart, 200 columns by 117 rows, which keeps the test
        // quick and still meets every part of the shapes.
        for (var x = 0.5f; x < rect.Width; x += 3)
        {
            for (var y = 0.5f; y < rect.Height; y += 3)
            {
                var p = new Vector2(x, y);
                var drawn = false;
                for (var q = 0; q < count && !drawn; q++)
                {
                    drawn = InConvex(quads.Slice(q * 4, 4), p);
                }
                // A point on the hole's edge may go either way.
                if (InConvex(hole, p, by: 0.01f))
                {
                    holeSeen++;
                    holeDrawn += drawn ? 1 : 0;
                }
                else if (!InConvex(hole, p))
                {
                    Assert.True(drawn, $"{name}: {p} is outside the hole and left undrawn");
                }
            }
        }
        Assert.True(holeDrawn == 0, $"{name}: {holeDrawn} of {holeSeen} points in the hole drawn");
        for (var q = 0; q < count; q++)
        {
            // Counter-clockwise on screen, as raylib draws quads.
            var a = quads[q * 4];
            // With y pointing down, a negative cross product is a counter-clockwise turn: from (0,
            // 0) to (0, 10) and (10, 10) it is 0 * 10 - 10 * 10 = -100. Zero is let through for a
            // quad whose first three corners lie in line.
            Assert.True(Cross(quads[(q * 4) + 1] - a, quads[(q * 4) + 2] - a) <= 0, $"{name}: quad {q} runs the wrong way");
        }
    }

    [Fact]
    public void A_shrunk_polygon_keeps_its_winding_and_every_edge_moves_in_by_the_distance()
    {
        Span<Vector2> into = new Vector2[Uncovered.MostPoints];
        // The same diamond in both windings, since the side that counts as inward depends on the
        // winding.
        foreach (var hole in new[] { Points([300, 120, 520, 260, 300, 400, 80, 260]), Points([80, 260, 300, 400, 520, 260, 300, 120]) })
        {
            var n = Uncovered.Shrink(hole, 5, into);
            Assert.Equal(4, n);
            for (var i = 0; i < n; i++)
            {
                // The distance from each shrunk edge to the original edge it came from.
                var a = hole[i];
                var b = hole[(i + 1) % n];
                var normal = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
                // Both ends of shrunk edge i must lie 5 from the line of original edge i, which
                // also requires the points to come back in their old order. The absolute value
                // hides the side, so InConvex below checks that the move went inwards.
                Assert.Equal(5, MathF.Abs(Vector2.Dot(into[i] - a, normal)), 0.01f);
                Assert.Equal(5, MathF.Abs(Vector2.Dot(into[(i + 1) % n] - a, normal)), 0.01f);
                Assert.True(InConvex(hole, into[i]));
            }
        }
        // Shrunk by more than its half width, nothing is left; nor of a line.
        Assert.Equal(0, Uncovered.Shrink(Points([0, 0, 10, 0, 10, 10, 0, 10]), 6, into));
        Assert.Equal(0, Uncovered.Shrink(Points([0, 0, 10, 0, 20, 0]), 1, into));
    }

    [Fact]
    public void A_polygon_clipped_to_a_rectangle_keeps_only_its_part_inside()
    {
        Span<Vector2> into = new Vector2[Uncovered.MostPoints];
        // The top and left corners are cut off and replaced by two points each: (240, 0), (420,
        // 120), (150, 300), (0, 200), (0, 40) and (60, 0) make six.
        var n = Uncovered.Clip(Points([150, -60, 420, 120, 150, 300, -120, 120]), new Rect(0, 0, 600, 350), into);
        Assert.Equal(6, n);
        foreach (var p in into[..n])
        {
            Assert.InRange(p.X, -0.01f, 600.01f);
            Assert.InRange(p.Y, -0.01f, 350.01f);
        }
        Assert.Equal(0, Uncovered.Clip(Points([700, 100, 900, 200, 700, 300]), new Rect(0, 0, 600, 350), into));
    }

    private static Vector2[] Points(float[] xy) => [.. Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[(2 * i) + 1]))];

    // Inside, and at least by from every edge (edges count as inside when by is 0).
    private static bool InConvex(ReadOnlySpan<Vector2> polygon, Vector2 p, float by = 0)
    {
        // Holds the sign of the last cross product that was not zero. A point is outside as soon
        // as two edges see it on different sides, so either winding works. The cross product
        // divided by the edge's length is the distance to its line, hence the comparison with by *
        // length.
        var side = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var edge = polygon[(i + 1) % polygon.Length] - polygon[i];
            var cross = Cross(edge, p - polygon[i]);
            if (cross * side < 0 || (by > 0 && MathF.Abs(cross) < by * edge.Length()))
            {
                return false;
            }
            side = cross != 0 ? cross : side;
        }
        // Still zero only when the point is in line with every edge, as with a polygon that has no
        // area.
        return side != 0;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
