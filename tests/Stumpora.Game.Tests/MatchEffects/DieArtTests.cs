/*
 * Tests the drawing of the die without a screen: the bounce curve as plain numbers, and the roll
 * and rest pictures as polygons caught by a recording canvas. Faces are recognised by their 4
 * corners and pips by their 10. The geometry helpers pick the front face and count the pips whose
 * centres lie on it.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Tests.MatchEffects;

public sealed class DieArtTests
{
    [Fact]
    public void A_thrown_die_bounces_lower_each_time_and_lands_for_good()
    {
        var peaks = new List<float>();
        var last = 0f;
        var rising = true;
        for (var i = 0; i <= 1000; i++)
        {
            var (height, _) = DieArt.Bounce(i / 1000f);
            // A peak is the last height before the curve turns down: heights 0.2, 0.3, 0.25 record
            // 0.3. Once the die lies at 0, equal heights count as rising, so no further peaks are
            // added.
            if (rising && height < last)
            {
                peaks.Add(last);
            }
            rising = height >= last;
            last = height;
        }
        Assert.Equal(3, peaks.Count);
        Assert.True(peaks[0] > peaks[1] && peaks[1] > peaks[2], string.Join(", ", peaks));
        Assert.Equal((0f, 1f), DieArt.Bounce(1f));
        // The die has already landed at 0.97, so the end of the roll shows it lying still.
        Assert.Equal((0f, 1f), DieArt.Bounce(0.97f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_last_frame_of_a_roll_is_the_die_at_rest(int face)
    {
        var rolled = new Shapes();
        var resting = new Shapes();
        DieArt.Rolling(rolled, face, new Vector2(100, 100), 32, 1f);
        DieArt.Resting(resting, face, new Vector2(100, 100), 32);
        // Compares corners in drawing order, as text with two decimals, so tiny float differences
        // between the two paths do not matter.
        Assert.Equal(resting.Polygons.Select(Text), rolled.Polygons.Select(Text));
    }

    [Fact]
    public void At_rest_the_value_faces_the_player_with_its_pips_on_the_largest_face()
    {
        // The front face is drawn largest: its pips are the ones counted.
        var canvas = new Shapes();
        DieArt.Resting(canvas, 5, new Vector2(100, 100), 32);
        var faces = canvas.Polygons.Where(p => p.Length == 4).ToList();
        var pips = canvas.Polygons.Where(p => p.Length == 10).ToList();
        // Three faces in view (each drawn as its edge and its plane), shaded differently by the light.
        Assert.Equal(6, faces.Count);
        var front = faces.OrderByDescending(Area).First();
        // Pips on the two side faces have their centres outside the front quad and are not
        // counted.
        Assert.Equal(5, pips.Count(p => Inside(front, Centre(p))));
    }

    /// <summary>
    /// Arrays compare by reference in C#, so the corners are turned into a string that compares by
    /// value.
    /// </summary>
    private static string Text(Vector2[] polygon) => string.Join(" ", polygon.Select(p => $"{p.X:0.00},{p.Y:0.00}"));

    // The shoelace formula; a convex quad either way round.
    private static float Area(Vector2[] p)
    {
        // For the square (0,0), (2,0), (2,2), (0,2) the terms are 0, 4, 4 and 0; half of 8 is the
        // area 4. Abs removes the sign that depends on the winding.
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            // The modulo joins the last corner to the first and closes the outline.
            var b = p[(i + 1) % p.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }
        return MathF.Abs(sum) / 2;
    }

    /// <summary>
    /// Averages the corners, which is enough for an evenly shaped pip; an empty array would divide
    /// by zero.
    /// </summary>
    private static Vector2 Centre(Vector2[] p) => p.Aggregate(Vector2.Zero, (a, b) => a + b) / p.Length;

    // Inside a convex polygon: on the same side of every edge.
    private static bool Inside(Vector2[] quad, Vector2 p)
    {
        // Zero means that no edge has decided the side yet.
        var sign = 0;
        for (var i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            // The sign tells the side of edge a-b on which p lies. In the square (0,0), (2,0),
            // (2,2), (0,2), point (3,1) gives 2 on the first edge and -2 on the second, so it is
            // outside.
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            var s = Math.Sign(cross);
            if (s != 0 && sign != 0 && s != sign)
            {
                return false;
            }
            // A point exactly on an edge line gives 0 and leaves the side as it was, so points on
            // the border count as inside.
            sign = s == 0 ? sign : s;
        }
        return true;
    }

    /// <summary>Keeps the polygons drawn, as text, so two drawings can be compared.</summary>
    private sealed class Shapes : ICanvas
    {
        /// <summary>
        /// Holds corner arrays in drawing order; Text makes strings of them only when two drawings
        /// are compared.
        /// </summary>
        public List<Vector2[]> Polygons { get; } = [];

        public Vector2 Size => new(540, 1110);

        public void Clear(Rgba color) { }
        public void FillRect(Rect rect, Rgba color) { }
        public void FillRectGradient(Rect rect, Rgba top, Rgba bottom) { }
        public void FillRoundedRect(Rect rect, float radius, Rgba color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color) { }
        public void FillCircle(Vector2 center, float radius, Rgba color) { }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color) { }
        public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) { }
        /// <summary>
        /// A span may not be kept after the call, so the points are copied.
        /// </summary>
        public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => Polygons.Add(points.ToArray());
        public void Text(string text, Vector2 position, float size, Rgba color, TextAlign align = TextAlign.Left) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        /// <summary>
        /// Paints straight onto this canvas at every call, so polygons inside a cached drawing are
        /// recorded too. Key, version and offset are ignored.
        /// </summary>
        public void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, Vector2 offset = default) => paint(this);
        public void BeginCamera(Camera2D camera) { }
        public void EndCamera() { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
