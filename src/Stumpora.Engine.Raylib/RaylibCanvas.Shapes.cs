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
        _print.Add(1).Add(rect).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderRect(rect, color);
        }
        else if (Begin(DrawKind.Rect, rect, 0, out var c))
        {
            c.Rect = rect;
            c.Color = color;
            Push(c);
        }
    }

    public void FillRectGradient(Rect rect, Rgba top, Rgba bottom)
    {
        _print.Add(2).Add(rect).Add(top).Add(bottom);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderGradient(rect, top, bottom);
        }
        else if (Begin(DrawKind.Gradient, rect, 0, out var c))
        {
            c.Rect = rect;
            c.Color = top;
            c.Color2 = bottom;
            Push(c);
        }
    }

    public void FillRoundedRect(Rect rect, float radius, Rgba color)
    {
        _print.Add(3).Add(rect).Add(radius).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderRoundedRect(rect, radius, color);
        }
        else if (Begin(DrawKind.RoundedRect, rect, 0, out var c))
        {
            c.Rect = rect;
            c.F0 = radius;
            c.Color = color;
            Push(c);
        }
    }

    /// <summary>A rounded outline centred on the edge of <paramref name="rect"/>.</summary>
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color)
    {
        _print.Add(4).Add(rect).Add(radius).Add(thickness).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderStrokeRoundedRect(rect, radius, thickness, color);
        }
        else if (Begin(DrawKind.StrokeRoundedRect, rect, MathF.Max(0, thickness) / 2f, out var c))
        {
            c.Rect = rect;
            c.F0 = radius;
            c.F1 = thickness;
            c.Color = color;
            Push(c);
        }
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
        _print.Add(5).Add(center).Add(radius).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderCircle(center, radius, color);
        }
        else if (Begin(DrawKind.Circle, Around(center, radius, radius), 0, out var c))
        {
            c.A = center;
            c.F0 = radius;
            c.Color = color;
            Push(c);
        }
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color)
    {
        _print.Add(6).Add(center).Add(innerRadius).Add(outerRadius).Add(startAngle).Add(endAngle).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderRing(center, innerRadius, outerRadius, startAngle, endAngle, color);
        }
        else if (Begin(DrawKind.Ring, Around(center, outerRadius, outerRadius), 0, out var c))
        {
            c.A = center;
            c.F0 = innerRadius;
            c.F1 = outerRadius;
            c.F2 = startAngle;
            c.F3 = endAngle;
            c.Color = color;
            Push(c);
        }
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
        _print.Add(7).Add(center).Add(radiusX).Add(radiusY).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderEllipse(center, radiusX, radiusY, color);
        }
        else if (Begin(DrawKind.Ellipse, Around(center, radiusX, radiusY), 0, out var c))
        {
            c.A = center;
            c.F0 = radiusX;
            c.F1 = radiusY;
            c.Color = color;
            Push(c);
        }
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        _print.Add(8).Add(from).Add(to).Add(thickness).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderLine(from, to, thickness, color);
        }
        else if (Begin(DrawKind.Line, Spanning([from, to]), MathF.Max(0, thickness) / 2f, out var c))
        {
            c.A = from;
            c.B = to;
            c.F0 = thickness;
            c.Color = color;
            Push(c);
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        _print.Add(9).Add(a).Add(b).Add(c).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            RenderTriangle(a, b, c, color);
        }
        else if (Begin(DrawKind.Triangle, Spanning([a, b, c]), 0, out var command))
        {
            command.A = a;
            command.B = b;
            command.C = c;
            command.Color = color;
            Push(command);
        }
    }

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
            RenderPolygon(points, color);
        }
        else if (points.Length >= 3 && Begin(DrawKind.Polygon, Spanning(points), 0, out var c))
        {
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
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            RenderRoundedRect(rect.Inflate(half), radius + half, color);
            return;
        }
        var r = ClampRadius(rect, radius);
        var segments = Segments(r + half, 90f);
        Outline.RoundedRect(_outer, rect.Inflate(half), r + half, segments);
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
        var sweep = Math.Clamp(endAngle - startAngle, -360f, 360f);
        if (outerRadius <= 0f || sweep == 0f || !float.IsFinite(sweep))
        {
            return;
        }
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
        FillBand(full, color, fadeInner: inner > 0f);
    }

    private void RenderEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
        if (radiusX > 0f && radiusY > 0f)
        {
            Outline.Arc(_outer, center, new Vector2(radiusX, radiusY), 0f, 360f, Segments(MathF.Max(radiusX, radiusY), 360f));
            FillConvexOutline(color);
        }
    }

    private void RenderLine(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        var along = to - from;
        if (thickness <= 0f || along.LengthSquared() < 1e-12f)
        {
            return;
        }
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

    private static float ClampRadius(Rect rect, float radius) =>
        Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(rect.Width, rect.Height) / 2f));

    private int Segments(float radius, float degrees) => Geometry.ArcSegments(radius * Current.Scale, degrees);
}
