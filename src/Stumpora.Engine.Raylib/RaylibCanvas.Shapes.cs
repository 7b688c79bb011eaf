/*
 * Turns shape calls into draw commands and renders them. Each public method first adds its number
 * and arguments to the frame's fingerprint, then goes through Draw, or for polygons its own copy
 * of that path, which stops in a silent frame, renders at once outside recording, or stores a
 * command for the frame's end. Replay comes back through Execute to the Render methods here, under
 * the command's own transform. The curved and slanted ones fill the shared _outer and _inner lists
 * and finish with FillConvexOutline or FillBand, which empties both lists for the next shape.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Rectangle = Raylib_cs.Rectangle;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

// Curved and slanted shapes are meshes with a faded one-pixel edge, so they are smooth even
// where the driver offers no multisampling; axis-aligned rectangles need no such edge.
public sealed partial class RaylibCanvas
{
    public void FillRect(Rect rect, Rgba color)
    {
        // Added before any test for silence, because a silent frame is run only for its
        // fingerprint. The leading number keeps different calls with equal arguments apart.
        _print.Add(1).Add(rect).Add(color);
        var c = new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color };
        Draw(ref c, rect, 0);
    }

    public void FillRectGradient(Rect rect, Rgba top, Rgba bottom)
    {
        _print.Add(2).Add(rect).Add(top).Add(bottom);
        var c = new DrawCommand { Kind = DrawKind.Gradient, Rect = rect, Color = top, Color2 = bottom };
        Draw(ref c, rect, 0);
    }

    public void FillRoundedRect(Rect rect, float radius, Rgba color)
    {
        _print.Add(3).Add(rect).Add(radius).Add(color);
        var c = new DrawCommand { Kind = DrawKind.RoundedRect, Rect = rect, F0 = radius, Color = color };
        Draw(ref c, rect, 0);
    }

    /// <summary>A rounded outline centred on the edge of <paramref name="rect"/>.</summary>
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color)
    {
        _print.Add(4).Add(rect).Add(radius).Add(thickness).Add(color);
        var c = new DrawCommand { Kind = DrawKind.StrokeRoundedRect, Rect = rect, F0 = radius, F1 = thickness, Color = color };
        // Half of the stroke lies outside the rectangle: a thickness of 4 spills 2 units. The
        // faded edge is not counted here, since Begin adds its own pixels for it.
        Draw(ref c, rect, MathF.Max(0, thickness) / 2f);
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
        _print.Add(5).Add(center).Add(radius).Add(color);
        var c = new DrawCommand { Kind = DrawKind.Circle, A = center, F0 = radius, Color = color };
        Draw(ref c, Around(center, radius, radius), 0);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color)
    {
        _print.Add(6).Add(center).Add(innerRadius).Add(outerRadius).Add(startAngle).Add(endAngle).Add(color);
        var c = new DrawCommand { Kind = DrawKind.Ring, A = center, F0 = innerRadius, F1 = outerRadius, F2 = startAngle, F3 = endAngle, Color = color };
        // The bounds are those of the whole outer circle, however short the arc is.
        Draw(ref c, Around(center, outerRadius, outerRadius), 0);
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
        _print.Add(7).Add(center).Add(radiusX).Add(radiusY).Add(color);
        var c = new DrawCommand { Kind = DrawKind.Ellipse, A = center, F0 = radiusX, F1 = radiusY, Color = color };
        Draw(ref c, Around(center, radiusX, radiusY), 0);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        _print.Add(8).Add(from).Add(to).Add(thickness).Add(color);
        var c = new DrawCommand { Kind = DrawKind.Line, A = from, B = to, F0 = thickness, Color = color };
        Draw(ref c, Spanning([from, to]), MathF.Max(0, thickness) / 2f);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        _print.Add(9).Add(a).Add(b).Add(c).Add(color);
        var command = new DrawCommand { Kind = DrawKind.Triangle, A = a, B = b, C = c, Color = color };
        Draw(ref command, Spanning([a, b, c]), 0);
    }

    /// <summary>
    /// Does not use Draw, because a command cannot hold the caller's span: Execute finds a
    /// polygon's points in _points, so only a recorded polygon is copied there.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        _print.Add(10).Add(points.Length).Add(color);
        foreach (var p in points)
        {
            _print.Add(p);
        }
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            if (_painting && points.Length > 0)
            {
                NoteInk(points);
            }
            RenderPolygon(points, color);
        }
        else if (points.Length >= 3 && Begin(DrawKind.Polygon, Spanning(points), 0, out var c))
        {
            // Start has to be read before the points are appended, and the points appended before
            // Push, whose digest reads them through Start and Count.
            c.Start = _points.Count;
            c.Count = points.Length;
            c.Color = color;
            foreach (var p in points)
            {
                _points.Add(p);
            }
            Push(c);
        }
    }

    // Draws the call at once, or keeps it for the frame's end when it touches anything; the
    // command comes by reference so that the per-call path copies and allocates nothing more.
    private void Draw(ref DrawCommand call, Rect local, float margin)
    {
        if (_silent)
        {
            return;
        }
        // Past the silent test, this means that a picture is being painted, a replay is running or
        // no frame is open.
        if (!Recording)
        {
            if (_painting)
            {
                NoteInk(local, margin);
            }
            Execute(ref call);
        }
        else if (Begin(call.Kind, local, margin, out var placed))
        {
            // Begin fills in only the placement and the kind, so the placement is copied into the
            // call, which already holds the shape's values.
            call.Transform = placed.Transform;
            call.Clip = placed.Clip;
            call.Bounds = placed.Bounds;
            Push(call);
        }
    }

    private static void RenderRect(Rect rect, Rgba color)
    {
        if (rect.Width > 0f && rect.Height > 0f)
        {
            RL.DrawRectangleRec(ToRectangle(rect), ToColor(color));
        }
    }

    private static void RenderGradient(Rect rect, Rgba top, Rgba bottom)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var t = ToColor(top);
        var b = ToColor(bottom);
        // Corners in raylib's order: top-left, bottom-left, bottom-right, top-right.
        RL.DrawRectangleGradientEx(ToRectangle(rect), t, b, b, t);
    }

    private void RenderRoundedRect(Rect rect, float radius, Rgba color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        // Clamped before the segments are counted, so the count fits the corner really drawn.
        var r = ClampRadius(rect, radius);
        Outline.RoundedRect(_outer, rect, r, Segments(r, 90f));
        FillConvexOutline(color);
    }

    private void RenderStrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color)
    {
        if (thickness <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var half = thickness / 2f;
        var inner = rect.Inflate(-half);
        // The stroke's sides meet and leave no hole, so its outer shape is filled solid. With a
        // width of 8 and a thickness of 10, the inner width would be 8 - 10 = -2.
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            RenderRoundedRect(rect.Inflate(half), radius + half, color);
            return;
        }
        var r = ClampRadius(rect, radius);
        // Both outlines take one count, chosen for the larger outer corner, so that their points
        // pair up across the band.
        var segments = Segments(r + half, 90f);
        Outline.RoundedRect(_outer, rect.Inflate(half), r + half, segments);
        // A stroke wider than twice the radius gets square inner corners: radius 3 with thickness
        // 8 gives 3 - 4 = -1, raised to 0.
        Outline.RoundedRect(_inner, inner, MathF.Max(0f, r - half), segments);
        FillBand(closed: true, color);
    }

    private void RenderCircle(Vector2 center, float radius, Rgba color)
    {
        if (radius > 0f)
        {
            Outline.Arc(_outer, center, new Vector2(radius), 0f, 360f, Segments(radius, 360f));
            FillConvexOutline(color);
        }
    }

    private void RenderRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color)
    {
        // More than a full turn is cut to one, so 0 to 450 sweeps 360; a negative sweep is kept.
        // Clamp lets NaN through, hence the finite test below.
        var sweep = Math.Clamp(endAngle - startAngle, -360f, 360f);
        if (outerRadius <= 0f || sweep == 0f || !float.IsFinite(sweep))
        {
            return;
        }
        // Must follow the test of outerRadius: Clamp throws when its upper bound is below its
        // lower one.
        var inner = Math.Clamp(innerRadius, 0f, outerRadius);
        var full = MathF.Abs(sweep) >= 360f;
        if (full && inner <= 0f)
        {
            RenderCircle(center, outerRadius, color);
            return;
        }
        var segments = Segments(outerRadius, sweep);
        Outline.Arc(_outer, center, new Vector2(outerRadius), startAngle, sweep, segments);
        Outline.Arc(_inner, center, new Vector2(inner), startAngle, sweep, segments);
        // Only a full turn joins its ends. With an inner radius of 0 the inner points all fall on
        // the centre, where a slice has no edge to fade.
        FillBand(full, color, fadeInner: inner > 0f);
    }

    private void RenderEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
        if (radiusX > 0f && radiusY > 0f)
        {
            // The longer radius sets the count, so the wider curve gets enough segments.
            Outline.Arc(_outer, center, new Vector2(radiusX, radiusY), 0f, 360f, Segments(MathF.Max(radiusX, radiusY), 360f));
            FillConvexOutline(color);
        }
    }

    private void RenderLine(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        var along = to - from;
        // The limit is on the squared length, so lines shorter than about 0.000001 units are
        // dropped; normalising a zero vector would give NaN.
        if (thickness <= 0f || along.LengthSquared() < 1e-12f)
        {
            return;
        }
        // Perpendicular to the line and half its thickness long: from (0, 0) to (10, 0) with
        // thickness 2 it is (0, 1), which puts the band's sides at y = 1 and y = -1.
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (thickness / 2f);
        _outer.Add(from + side);
        _outer.Add(to + side);
        _inner.Add(from - side);
        _inner.Add(to - side);
        FillBand(closed: false, color);
    }

    private void RenderTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        _outer.Add(a);
        _outer.Add(b);
        _outer.Add(c);
        FillConvexOutline(color);
    }

    /// <summary>
    /// The points go to the mesh as one convex outline, so callers must pass them in order around a
    /// convex shape.
    /// </summary>
    private void RenderPolygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        if (points.Length < 3)
        {
            return;
        }
        foreach (var p in points)
        {
            _outer.Add(p);
        }
        FillConvexOutline(color);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Limits a corner to half the shorter side: a 100 by 20 rectangle asked for radius 50 gets 10.
    /// The inner Max keeps the upper bound from going negative, on which Clamp would throw.
    /// </summary>
    private static float ClampRadius(Rect rect, float radius) =>
        Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(rect.Width, rect.Height) / 2f));

    /// <summary>
    /// Counts by the radius in window pixels, so a radius of 10 at scale 4 is divided as one of 40.
    /// Current must already be the shape's own transform, which replay sets before Execute.
    /// </summary>
    private int Segments(float radius, float degrees) => Geometry.ArcSegments(radius * Current.Scale, degrees);
}
