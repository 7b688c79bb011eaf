/*
 * Checks the antialiased mesh and the outline helpers by comparing numbers, without drawing
 * anything. The area tests build a shape through a callback given to Coverage, which adds up what
 * the triangles put down, and compare that with the area from geometry. The last test looks at the
 * outline points themselves: how many there are and where they lie.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

// A faded edge must not change how much colour a shape puts down: summed over the mesh,
// area times coverage equals the true area of the shape, whatever the winding.
public class AntialiasedMeshTests
{
    private const float Feather = 1f;

    [Fact]
    public void Convex_shapes_of_either_winding_put_down_their_true_area()
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        // The same corners in the other order, so fading must go outwards whichever way the
        // outline turns.
        Vector2[] backwards = [.. square.Reverse()];
        Vector2[] triangle = [new(0, 0), new(30, 0), new(0, 20)];

        Assert.Equal(100f, Coverage(m => m.AddConvex(square, Feather)), 0.5f);
        Assert.Equal(100f, Coverage(m => m.AddConvex(backwards, Feather)), 0.5f);
        Assert.Equal(300f, Coverage(m => m.AddConvex(triangle, Feather)), 1f);
        // Repeated points (a rounded rectangle with square corners) are not edges.
        Vector2[] repeated = [new(0, 0), new(0, 0), new(10, 0), new(10, 10), new(10, 10), new(0, 10), new(0, 0)];
        Assert.Equal(100f, Coverage(m => m.AddConvex(repeated, Feather)), 0.5f);
    }

    [Fact]
    public void Curved_outlines_and_bands_put_down_their_true_area()
    {
        var circle = new List<Vector2>();
        Outline.Arc(circle, Vector2.Zero, new Vector2(20), 0, 360, 256);
        // The 256-sided outline falls only about 0.13 short of the true circle, well inside the
        // tolerance of 1.
        Assert.Equal(MathF.PI * 400f, Coverage(m => m.AddConvex([.. circle], Feather)), 1f);

        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        Outline.Arc(outer, Vector2.Zero, new Vector2(20), 0, 360, 256);
        Outline.Arc(inner, Vector2.Zero, new Vector2(10), 0, 360, 256);
        // A ring between radii 20 and 10: 400π less 100π leaves 300π.
        Assert.Equal(MathF.PI * 300f, Coverage(m => m.AddBand([.. outer], [.. inner], true, Feather)), 1f);

        var rounded = new List<Vector2>();
        Outline.RoundedRect(rounded, new Rect(0, 0, 40, 20), 5, 32);
        // Four quarter circles of radius 5 replace four 5 by 5 corners, so 40 × 20 loses (4 - π) ×
        // 25, about 21.5.
        Assert.Equal(800f - ((4 - MathF.PI) * 25f), Coverage(m => m.AddConvex([.. rounded], Feather)), 1f);
    }

    /// <summary>
    /// The expected figure is the thickness times 10.5: 4 gives 42 and 0.3 gives 3.15.
    /// </summary>
    [Theory]
    // thick and hair-thin lines 10 long: the ends fade over half a pixel more
    [InlineData(4f, 42f)]
    [InlineData(0.3f, 3.15f)]
    public void Lines_fade_by_their_thickness(float thickness, float expected)
    {
        var side = new Vector2(0, thickness / 2f);
        Vector2[] outer = [new Vector2(0, 0) + side, new Vector2(10, 0) + side];
        Vector2[] inner = [new Vector2(0, 0) - side, new Vector2(10, 0) - side];

        Assert.Equal(expected, Coverage(m => m.AddBand(outer, inner, false, Feather)), 0.35f);
    }

    [Fact]
    public void Arc_and_rounded_rectangle_points_follow_the_canvas_angles()
    {
        var arc = new List<Vector2>();
        // Two steps give three points, both ends included; angle 0 is at the smallest Y and 90 at
        // the largest X.
        Outline.Arc(arc, new Vector2(100, 100), new Vector2(10), 0, 90, 2);
        Assert.Equal(3, arc.Count);
        AssertNear(new Vector2(100, 90), arc[0]);
        AssertNear(new Vector2(110, 100), arc[2]);

        var rounded = new List<Vector2>();
        // Radius 50 cannot fit in 40 × 20, so it has to be limited for the points to stay inside;
        // four corners of 4 + 1 points make 20.
        Outline.RoundedRect(rounded, new Rect(0, 0, 40, 20), 50, 4);
        Assert.Equal(20, rounded.Count);
        Assert.All(rounded, p => Assert.True(p.X is >= -1e-3f and <= 40.001f && p.Y is >= -1e-3f and <= 20.001f));
    }

    /// <summary>
    /// Coverage varies linearly across a triangle, so its area times the mean of its three corner
    /// values is the exact amount: area 50 with corners 1, 1 and 0 adds 33.3. Overlapping triangles
    /// would each count, so doubled paint shows up as too large a sum.
    /// </summary>
    private static float Coverage(Action<AntialiasedMesh> build)
    {
        var mesh = new AntialiasedMesh();
        build(mesh);
        var t = mesh.Triangles;
        Assert.Equal(0, t.Count % 3);
        var sum = 0f;
        for (var i = 0; i < t.Count; i += 3)
        {
            var a = t[i].Position;
            var b = t[i + 1].Position;
            var c = t[i + 2].Position;
            // The absolute value keeps triangles of opposite winding from cancelling out.
            var area = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) / 2f;
            sum += area * (t[i].Coverage + t[i + 1].Coverage + t[i + 2].Coverage) / 3f;
        }
        return sum;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
