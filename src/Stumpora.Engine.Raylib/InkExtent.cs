using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Where a picture's paint put anything, as a convex outline around the boxes of its draws (in
/// texture pixels): outside it the picture is clear, and showing only the outline saves filling
/// those pixels (half the box of a diamond-shaped board).
/// </summary>
internal sealed class InkExtent
{
    // Sides every 15 degrees: close around slanted shapes of the usual angles (30, 45, 60).
    private const int Directions = 12;

    // An outline that spares less than this share of the picture is not worth the triangles.
    private const float WorthwhileSaving = 0.1f;

    private static readonly Vector2[] Normals = [.. Enumerable.Range(0, Directions).Select(i => new Vector2(MathF.Cos(i * MathF.PI / Directions), MathF.Sin(i * MathF.PI / Directions)))];

    private readonly float[] _min = new float[Directions];
    private readonly float[] _max = new float[Directions];
    private bool _any;
    private bool _whole;

    public void Reset()
    {
        _any = false;
        _whole = false;
        Array.Fill(_min, float.MaxValue);
        Array.Fill(_max, float.MinValue);
    }

    /// <summary>A draw that paints the whole picture (a clear).</summary>
    public void AddWhole() => _whole = true;

    /// <summary>
    /// A convex shape through <paramref name="points"/> (texture pixels), spilling
    /// <paramref name="margin"/> pixels over them: a slanting shape leaves its box's corners empty.
    /// </summary>
    public void Add(ReadOnlySpan<Vector2> points, float margin)
    {
        foreach (var p in points)
        {
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y)))
            {
                _whole = true;
                return;
            }
        }
        if (points.IsEmpty)
        {
            return;
        }
        _any = true;
        for (var d = 0; d < Directions; d++)
        {
            foreach (var p in points)
            {
                var along = Vector2.Dot(p, Normals[d]);
                _min[d] = MathF.Min(_min[d], along - margin);
                _max[d] = MathF.Max(_max[d], along + margin);
            }
        }
    }

    /// <summary>A draw that may touch <paramref name="box"/> (texture pixels).</summary>
    public void Add(Rect box)
    {
        if (!(float.IsFinite(box.X) && float.IsFinite(box.Y) && float.IsFinite(box.Right) && float.IsFinite(box.Bottom)))
        {
            _whole = true;
            return;
        }
        _any = true;
        Span<Vector2> corners = [box.Position, new(box.Right, box.Y), new(box.Right, box.Bottom), new(box.X, box.Bottom)];
        for (var d = 0; d < Directions; d++)
        {
            foreach (var c in corners)
            {
                var along = Vector2.Dot(c, Normals[d]);
                _min[d] = MathF.Min(_min[d], along);
                _max[d] = MathF.Max(_max[d], along);
            }
        }
    }

    /// <summary>The outline within a texture of <paramref name="width"/> x <paramref name="height"/>, or null to show it whole.</summary>
    public Vector2[]? Outline(int width, int height)
    {
        if (_whole || !_any || width <= 0 || height <= 0)
        {
            return null;
        }
        var polygon = new List<Vector2> { new(0, 0), new(width, 0), new(width, height), new(0, height) };
        var next = new List<Vector2>();
        for (var d = 0; d < Directions && polygon.Count >= 3; d++)
        {
            Keep(polygon, next, Normals[d], _min[d], 1);
            (polygon, next) = (next, polygon);
            Keep(polygon, next, Normals[d], _max[d], -1);
            (polygon, next) = (next, polygon);
        }
        if (polygon.Count < 3)
        {
            return [];
        }
        var outline = polygon.ToArray();
        return Uncovered.Area(outline) > (1 - WorthwhileSaving) * width * height ? null : outline;
    }

    // Keeps the part of the polygon where sign * (dot(p, normal) - at) >= 0.
    private static void Keep(List<Vector2> from, List<Vector2> into, Vector2 normal, float at, float sign)
    {
        into.Clear();
        for (var i = 0; i < from.Count; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % from.Count];
            var pv = sign * (Vector2.Dot(p, normal) - at);
            var qv = sign * (Vector2.Dot(q, normal) - at);
            if (pv >= 0)
            {
                into.Add(p);
            }
            if ((pv >= 0) != (qv >= 0))
            {
                into.Add(p + ((q - p) * (pv / (pv - qv))));
            }
        }
    }
}
