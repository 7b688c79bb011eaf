using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// The part of a rectangle that a convex hole leaves, as a few quads: what a layer still has to
/// draw when a later opaque layer covers the hole.
/// </summary>
public static class Uncovered
{
    /// <summary>The most points a hole may have.</summary>
    public const int MostPoints = 16;

    /// <summary>Room enough for the quads of any hole of up to <see cref="MostPoints"/> points.</summary>
    public const int MostQuads = (2 * ((3 * MostPoints) + 1)) + 2;

    /// <summary>
    /// Writes into <paramref name="into"/> the convex <paramref name="polygon"/> with every edge
    /// moved <paramref name="by"/> inwards; returns its points, or 0 when nothing is left of it
    /// (or it is no convex polygon of at most <see cref="MostPoints"/> points).
    /// </summary>
    public static int Shrink(ReadOnlySpan<Vector2> polygon, float by, Span<Vector2> into)
    {
        var n = polygon.Length;
        if (n < 3 || n > MostPoints || into.Length < n)
        {
            return 0;
        }
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            area += Cross(polygon[i], polygon[(i + 1) % n]);
        }
        if (MathF.Abs(area) < 1e-6f || !float.IsFinite(area))
        {
            return 0;
        }
        // Inwards is to one side of every edge: which one, the winding says.
        var sign = area > 0 ? 1f : -1f;
        Span<Vector2> normals = stackalloc Vector2[MostPoints];
        for (var i = 0; i < n; i++)
        {
            var d = polygon[(i + 1) % n] - polygon[i];
            var length = d.Length();
            if (length < 1e-6f)
            {
                return 0;
            }
            normals[i] = new Vector2(-d.Y, d.X) * (sign / length);
        }
        for (var i = 0; i < n; i++)
        {
            // Where the moved edge before this point meets the moved edge after it.
            var before = (i + n - 1) % n;
            var a = polygon[before] + (normals[before] * by);
            var da = polygon[i] - polygon[before];
            var b = polygon[i] + (normals[i] * by);
            var db = polygon[(i + 1) % n] - polygon[i];
            var denominator = Cross(da, db);
            if (MathF.Abs(denominator) < 1e-9f)
            {
                into[i] = b;
                continue;
            }
            into[i] = a + (da * (Cross(b - a, db) / denominator));
        }
        // Moved that far, a small polygon turns inside out (its edges run backwards): nothing of it is left.
        for (var i = 0; i < n; i++)
        {
            if (Vector2.Dot(into[(i + 1) % n] - into[i], polygon[(i + 1) % n] - polygon[i]) <= 0)
            {
                return 0;
            }
        }
        return n;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the part of the convex <paramref name="polygon"/> inside
    /// <paramref name="rect"/> (still convex); returns its points, 0 when none is left.
    /// </summary>
    public static int Clip(ReadOnlySpan<Vector2> polygon, Rect rect, Span<Vector2> into)
    {
        if (polygon.Length is < 3 or > MostPoints - 4 || into.Length < MostPoints)
        {
            return 0;
        }
        Span<Vector2> a = stackalloc Vector2[MostPoints];
        Span<Vector2> b = stackalloc Vector2[MostPoints];
        polygon.CopyTo(a);
        var n = polygon.Length;
        // One side of the rectangle at a time: x >= left, x <= right, y >= top, y <= bottom.
        n = ClipSide(a[..n], b, vertical: false, rect.X, 1);
        n = ClipSide(b[..n], a, vertical: false, rect.Right, -1);
        n = ClipSide(a[..n], b, vertical: true, rect.Y, 1);
        n = ClipSide(b[..n], a, vertical: true, rect.Bottom, -1);
        if (n < 3)
        {
            return 0;
        }
        a[..n].CopyTo(into);
        return n;
    }

    // Keeps what lies on the side of the line (x or y = at) that sign points to.
    private static int ClipSide(ReadOnlySpan<Vector2> from, Span<Vector2> into, bool vertical, float at, float sign)
    {
        var n = 0;
        for (var i = 0; i < from.Length && n < into.Length - 1; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % from.Length];
            var pv = vertical ? p.Y : p.X;
            var qv = vertical ? q.Y : q.X;
            var pIn = sign * (pv - at) >= 0;
            var qIn = sign * (qv - at) >= 0;
            if (pIn)
            {
                into[n++] = p;
            }
            if (pIn != qIn)
            {
                into[n++] = p + ((q - p) * ((at - pv) / (qv - pv)));
            }
        }
        return n;
    }

    /// <summary>
    /// Writes into <paramref name="quads"/> (four points each, in the winding raylib draws) quads
    /// inside <paramref name="rect"/> that cover all of it outside the convex <paramref name="hole"/>
    /// and nothing inside. Returns how many.
    /// </summary>
    public static int Pieces(Rect rect, ReadOnlySpan<Vector2> hole, Span<Vector2> quads)
    {
        var n = hole.Length;
        if (n is < 3 or > MostPoints || quads.Length < MostQuads * 4)
        {
            return 0;
        }
        var count = 0;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return 0;
        }
        var top = float.MaxValue;
        var bottom = float.MinValue;
        foreach (var p in hole)
        {
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }
        // Bands between the hole's corners: inside one, each side of the hole is a straight line.
        // Cut too where a side crosses the rectangle's left or right edge, so that clamping a side
        // to the rectangle keeps it straight within a band.
        Span<float> cuts = stackalloc float[(3 * MostPoints) + 2];
        var cutCount = 0;
        cuts[cutCount++] = rect.Y;
        cuts[cutCount++] = rect.Bottom;
        for (var i = 0; i < n; i++)
        {
            var p = hole[i];
            var q = hole[(i + 1) % n];
            AddCut(cuts, ref cutCount, p.Y, rect);
            foreach (var x in (ReadOnlySpan<float>)[rect.X, rect.Right])
            {
                if ((p.X - x) * (q.X - x) < 0)
                {
                    AddCut(cuts, ref cutCount, p.Y + ((x - p.X) * (q.Y - p.Y) / (q.X - p.X)), rect);
                }
            }
        }
        cuts = cuts[..cutCount];
        cuts.Sort();
        for (var k = 0; k + 1 < cuts.Length; k++)
        {
            var y0 = cuts[k];
            var y1 = cuts[k + 1];
            if (y1 <= y0)
            {
                continue;
            }
            if (y1 <= top || y0 >= bottom)
            {
                Add(quads, ref count, new(rect.X, y0), new(rect.Right, y0), new(rect.Right, y1), new(rect.X, y1));
                continue;
            }
            var (left0, right0) = Across(hole, y0);
            var (left1, right1) = Across(hole, y1);
            Add(quads, ref count, new(rect.X, y0), new(Clamp(left0, rect), y0), new(Clamp(left1, rect), y1), new(rect.X, y1));
            Add(quads, ref count, new(Clamp(right0, rect), y0), new(rect.Right, y0), new(rect.Right, y1), new(Clamp(right1, rect), y1));
        }
        return count;
    }

    private static void AddCut(Span<float> cuts, ref int count, float y, Rect rect)
    {
        if (y > rect.Y && y < rect.Bottom)
        {
            cuts[count++] = y;
        }
    }

    // Where a horizontal line at y enters and leaves the convex hole.
    private static (float Left, float Right) Across(ReadOnlySpan<Vector2> hole, float y)
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < hole.Length; i++)
        {
            var p = hole[i];
            var q = hole[(i + 1) % hole.Length];
            if ((y < p.Y && y < q.Y) || (y > p.Y && y > q.Y))
            {
                continue;
            }
            if (p.Y == q.Y)
            {
                left = MathF.Min(left, MathF.Min(p.X, q.X));
                right = MathF.Max(right, MathF.Max(p.X, q.X));
                continue;
            }
            var x = p.X + ((y - p.Y) * (q.X - p.X) / (q.Y - p.Y));
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return left <= right ? (left, right) : (float.MaxValue, float.MaxValue);
    }

    private static float Clamp(float x, Rect rect) => Math.Clamp(x, rect.X, rect.Right);

    private static void Add(Span<Vector2> quads, ref int count, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if ((a.X >= b.X && d.X >= c.X) || count >= MostQuads)
        {
            return;
        }
        // raylib draws a quad whose corners run counter-clockwise on screen (y down).
        var at = count * 4;
        quads[at] = a;
        quads[at + 1] = d;
        quads[at + 2] = c;
        quads[at + 3] = b;
        count++;
    }

    /// <summary>The area of a simple polygon.</summary>
    public static float Area(ReadOnlySpan<Vector2> polygon) => MathF.Abs(SignedArea(polygon));

    /// <summary>The area of a simple polygon, positive when it runs clockwise on screen (y down).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            twice += Cross(polygon[i], polygon[(i + 1) % polygon.Length]);
        }
        return twice / 2f;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
