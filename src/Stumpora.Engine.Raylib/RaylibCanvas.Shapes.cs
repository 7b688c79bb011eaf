using System.Buffers;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Rectangle = Raylib_cs.Rectangle;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

public sealed partial class RaylibCanvas
{
    public void FillRect(Rect rect, Rgba color) => RL.DrawRectangleRec(ToRectangle(rect), ToColor(color));

    public void FillRectGradient(Rect rect, Rgba top, Rgba bottom)
    {
        var t = ToColor(top);
        var b = ToColor(bottom);
        RL.DrawRectangleGradientEx(ToRectangle(rect), t, b, b, t);
    }

    public void FillRoundedRect(Rect rect, float radius, Rgba color)
    {
        var r = ClampRadius(rect, radius);
        if (r <= 0f)
        {
            FillRect(rect, color);
            return;
        }
        RL.DrawRectangleRounded(ToRectangle(rect), Roundness(rect, r), CornerSegments(r), ToColor(color));
    }

    /// <summary>A rounded outline centred on the edge of <paramref name="rect"/>.</summary>
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color)
    {
        if (thickness <= 0f)
        {
            return;
        }
        // raylib strokes outside the rectangle it is given, so hand it the inner edge.
        var inner = rect.Inflate(-thickness / 2f);
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            FillRoundedRect(rect.Inflate(thickness / 2f), radius + (thickness / 2f), color);
            return;
        }
        var r = MathF.Max(0f, ClampRadius(rect, radius) - (thickness / 2f));
        var roundness = r > 0f ? Roundness(inner, r) : 0f;
        RL.DrawRectangleRoundedLinesEx(ToRectangle(inner), roundness, CornerSegments(r + thickness), thickness, ToColor(color));
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
        if (radius <= 0f)
        {
            return;
        }
        RL.DrawCircleSector(center, radius, 0f, 360f, Segments(radius, 360f), ToColor(color));
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color)
    {
        var sweep = Math.Clamp(endAngle - startAngle, -360f, 360f);
        if (outerRadius <= 0f || sweep == 0f)
        {
            return;
        }
        var inner = Math.Clamp(innerRadius, 0f, outerRadius);
        var start = Geometry.ToRaylibAngle(startAngle);
        RL.DrawRing(center, inner, outerRadius, start, start + sweep, Segments(outerRadius, sweep), ToColor(color));
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
        if (radiusX <= 0f || radiusY <= 0f)
        {
            return;
        }
        var segments = Segments(MathF.Max(radiusX, radiusY), 360f);
        var points = ArrayPool<Vector2>.Shared.Rent(segments + 2);
        try
        {
            points[0] = center;
            for (var i = 0; i <= segments; i++)
            {
                // Angles fall so the rim runs counter-clockwise on screen, the side raylib keeps.
                var a = -2f * MathF.PI * i / segments;
                points[i + 1] = center + new Vector2(MathF.Cos(a) * radiusX, MathF.Sin(a) * radiusY);
            }
            RL.DrawTriangleFan(points, segments + 2, ToColor(color));
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(points);
        }
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        if (thickness > 0f)
        {
            RL.DrawLineEx(from, to, thickness, ToColor(color));
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        ReadOnlySpan<Vector2> given = [a, b, c];
        Span<Vector2> drawn = stackalloc Vector2[3];
        Geometry.ToDrawnWinding(given, drawn);
        RL.DrawTriangle(drawn[0], drawn[1], drawn[2], ToColor(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        if (points.Length < 3)
        {
            return;
        }
        var drawn = ArrayPool<Vector2>.Shared.Rent(points.Length);
        try
        {
            Geometry.ToDrawnWinding(points, drawn);
            RL.DrawTriangleFan(drawn, points.Length, ToColor(color));
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(drawn);
        }
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static float ClampRadius(Rect rect, float radius) =>
        Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(rect.Width, rect.Height) / 2f));

    // raylib takes the corner radius as a share of half the shorter side.
    private static float Roundness(Rect rect, float radius) =>
        Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private int CornerSegments(float radius) => Segments(radius, 90f);

    private int Segments(float radius, float degrees) => Geometry.ArcSegments(radius * Current.Scale, degrees);
}
