/*
 * Builds a triangle list in which each vertex carries a coverage value, so that interpolation from
 * 1 down to 0 across a thin fringe draws the soft edge. AddConvex and AddBand each split a shape
 * into a solid core and a fringe around it, and append both through Quad and Triangle to one
 * shared list. Shapes accumulate there until Clear is called. The methods share mutable lists
 * without locking, so one instance must not be used by two threads at once.
 */
using System.Numerics;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Triangles for a shape whose edges fade out over about one window pixel: smooth edges on any
/// driver, with or without multisampling.
/// </summary>
public sealed class AntialiasedMesh
{
    // Miter of a fringe at a sharp corner, at most this many half-feathers long.
    private const float MiterLimit = 4f;

    private readonly List<MeshVertex> _triangles = [];
    /// <summary>
    /// Working storage for Deduplicated, overwritten by each AddConvex call.
    /// </summary>
    private readonly List<Vector2> _scratch = [];

    /// <summary>Three vertices per triangle, in no particular winding.</summary>
    public IReadOnlyList<MeshVertex> Triangles => _triangles;

    public void Clear() => _triangles.Clear();

    /// <summary>Fills a convex outline (either winding); <paramref name="feather"/> is one pixel in the units of the points.</summary>
    public void AddConvex(ReadOnlySpan<Vector2> outline, float feather)
    {
        // Repeated points must go first: a zero-length side has no direction, and normalizing it
        // would give NaN normals.
        var points = Deduplicated(outline);
        var n = points.Count;
        if (n < 3)
        {
            return;
        }
        // The mean of the corners lies inside a convex outline, which lets OutwardNormal tell
        // outside from inside whatever the winding.
        var centroid = Vector2.Zero;
        foreach (var p in points)
        {
            centroid += p;
        }
        centroid /= n;

        // Small outlines stay on the stack; larger ones go to the heap so that a long outline
        // can't overflow it.
        Span<Vector2> inner = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> outer = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var p = points[i];
            var next = points[(i + 1) % n];
            // The fringe straddles the true edge, half a feather to each side. At a square's
            // corner with feather 1 the miter is 1.414 * 0.5 = 0.707 along the diagonal, which
            // moves both sides by exactly 0.5.
            var miter = Miter(OutwardNormal(prev, p, centroid), OutwardNormal(p, next, centroid)) * (feather / 2f);
            inner[i] = p - miter;
            outer[i] = p + miter;
        }
        // A fan from the first corner covers the core, which works only because the outline is
        // convex.
        for (var i = 1; i < n - 1; i++)
        {
            Triangle(new(inner[0], 1f), new(inner[i], 1f), new(inner[i + 1], 1f));
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(new(inner[i], 1f), new(inner[j], 1f), new(outer[j], 0f), new(outer[i], 0f));
        }
    }

    /// <summary>
    /// Fills the band between matching points of two edges (a ring, an arc, an outline, a line),
    /// fading both edges and, when open, both ends. Bands thinner than a pixel fade instead.
    /// </summary>
    public void AddBand(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, bool closed, float feather, bool fadeInner = true)
    {
        // Points are paired by index, so surplus points of the longer edge are ignored.
        var n = Math.Min(outer.Length, inner.Length);
        if (n < 2)
        {
            return;
        }
        var half = feather / 2f;
        Span<Vector2> outerCore = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> innerCore = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> outerEdge = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> innerEdge = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        Span<float> coverage = n <= 512 ? stackalloc float[n] : new float[n];
        for (var i = 0; i < n; i++)
        {
            var across = outer[i] - inner[i];
            var thickness = across.Length();
            // Where the two edges meet there is no direction between them, so it is taken from the
            // run of the outer edge instead.
            var u = thickness > 1e-6f ? across / thickness : Across(outer, i, closed);
            if (!fadeInner)
            {
                // The inner edge is a centre or a hidden seam: only the outer edge fades.
                var t = MathF.Max(thickness, 1e-6f);
                coverage[i] = MathF.Min(1f, t / half);
                innerCore[i] = innerEdge[i] = inner[i];
                // The core is pulled in by no more than the thickness, so it can't cross the inner
                // edge; below half a feather it collapses onto that edge and coverage drops in
                // proportion.
                outerCore[i] = outer[i] - (u * MathF.Min(half, t));
                outerEdge[i] = outer[i] + (u * half);
            }
            else if (thickness < feather)
            {
                var mid = (outer[i] + inner[i]) / 2f;
                // With feather 1 and thickness 0.25, coverage peaks at 0.25 on the midline and
                // reaches 0 one unit to each side, an area of 0.25 that matches the true
                // thickness. At thickness 1 this meets the full-width case below without a jump.
                coverage[i] = thickness / feather;
                outerCore[i] = innerCore[i] = mid;
                outerEdge[i] = mid + (u * feather);
                innerEdge[i] = mid - (u * feather);
            }
            else
            {
                coverage[i] = 1f;
                outerCore[i] = outer[i] - (u * half);
                innerCore[i] = inner[i] + (u * half);
                outerEdge[i] = outer[i] + (u * half);
                innerEdge[i] = inner[i] - (u * half);
            }
        }
        // A closed band has one more segment, joining the last pair back to the first.
        var segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            Quad(new(innerCore[i], coverage[i]), new(outerCore[i], coverage[i]), new(outerCore[j], coverage[j]), new(innerCore[j], coverage[j]));
            Quad(new(outerCore[i], coverage[i]), new(outerEdge[i], 0f), new(outerEdge[j], 0f), new(outerCore[j], coverage[j]));
            if (fadeInner)
            {
                Quad(new(innerEdge[i], 0f), new(innerCore[i], coverage[i]), new(innerCore[j], coverage[j]), new(innerEdge[j], 0f));
            }
        }
        if (!closed)
        {
            // The neighbour index tells Cap which way is outwards at each end; n is at least 2
            // here, so both exist.
            Cap(outerEdge, outerCore, innerCore, innerEdge, coverage, 0, 1, half);
            Cap(outerEdge, outerCore, innerCore, innerEdge, coverage, n - 1, n - 2, half);
        }
    }

    // Fades the end of an open band over half a pixel beyond its last points.
    private void Cap(Span<Vector2> outerEdge, Span<Vector2> outerCore, Span<Vector2> innerCore, Span<Vector2> innerEdge, Span<float> coverage, int end, int before, float half)
    {
        var mid = (outerCore[end] + innerCore[end]) / 2f;
        var along = mid - ((outerCore[before] + innerCore[before]) / 2f);
        // Coinciding midpoints give no direction to extend in, so this end is left without a fade.
        if (along.LengthSquared() < 1e-12f)
        {
            return;
        }
        var step = Vector2.Normalize(along) * half;
        var c = coverage[end];
        Quad(new(innerCore[end], c), new(outerCore[end], c), new(outerCore[end] + step, 0f), new(innerCore[end] + step, 0f));
        // This quad and the next fill the corners beside the cap, where the side fringe meets the
        // end fringe. With an unfaded inner edge the next one has no area.
        Quad(new(outerCore[end], c), new(outerEdge[end], 0f), new(outerEdge[end] + step, 0f), new(outerCore[end] + step, 0f));
        Quad(new(innerEdge[end], 0f), new(innerCore[end], c), new(innerCore[end] + step, 0f), new(innerEdge[end] + step, 0f));
    }

    /// <summary>
    /// Unit perpendicular to the edge at a point, from its two neighbours; an open edge uses the
    /// end point itself where a neighbour is missing. Falls back to the Y axis if the neighbours
    /// coincide.
    /// </summary>
    private static Vector2 Across(ReadOnlySpan<Vector2> edge, int i, bool closed)
    {
        var n = edge.Length;
        var a = edge[closed ? (i + n - 1) % n : Math.Max(0, i - 1)];
        var b = edge[closed ? (i + 1) % n : Math.Min(n - 1, i + 1)];
        var d = b - a;
        return d.LengthSquared() < 1e-12f ? Vector2.UnitY : Vector2.Normalize(new Vector2(-d.Y, d.X));
    }

    /// <summary>
    /// Drops points within 1e-4 of the last one kept. The result is the shared scratch list, valid
    /// only until the next call.
    /// </summary>
    private List<Vector2> Deduplicated(ReadOnlySpan<Vector2> outline)
    {
        _scratch.Clear();
        foreach (var p in outline)
        {
            if (_scratch.Count == 0 || Vector2.DistanceSquared(_scratch[^1], p) > 1e-8f)
            {
                _scratch.Add(p);
            }
        }
        // The outline wraps around, so trailing points that repeat the first would also make a
        // zero-length side.
        while (_scratch.Count > 1 && Vector2.DistanceSquared(_scratch[0], _scratch[^1]) <= 1e-8f)
        {
            _scratch.RemoveAt(_scratch.Count - 1);
        }
        return _scratch;
    }

    /// <summary>
    /// Needs a and b to be distinct. The perpendicular is flipped when it points from the side's
    /// midpoint towards the centroid.
    /// </summary>
    private static Vector2 OutwardNormal(Vector2 a, Vector2 b, Vector2 centroid)
    {
        var d = b - a;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        return Vector2.Dot(n, ((a + b) / 2f) - centroid) < 0 ? -n : n;
    }

    /// <summary>
    /// Takes two unit normals and returns the offset that moves both adjoining sides out by one
    /// unit: their bisector, lengthened by 1 / cos of half the angle between them.
    /// </summary>
    private static Vector2 Miter(Vector2 before, Vector2 after)
    {
        var sum = before + after;
        // Opposite normals cancel out and leave no bisector, as when the outline doubles back on
        // itself.
        if (sum.LengthSquared() < 1e-12f)
        {
            return after;
        }
        var m = Vector2.Normalize(sum);
        var cos = Vector2.Dot(m, after);
        // The cap takes effect once the cosine falls below 0.25, keeping the fringe of a
        // needle-sharp corner from shooting far out.
        return m * MathF.Min(1f / MathF.Max(cos, 1e-3f), MiterLimit);
    }

    /// <summary>
    /// Corners must come in order around the quad, since it is split along the diagonal from a to
    /// c.
    /// </summary>
    private void Quad(MeshVertex a, MeshVertex b, MeshVertex c, MeshVertex d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(MeshVertex a, MeshVertex b, MeshVertex c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}
