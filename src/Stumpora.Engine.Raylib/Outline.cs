using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>Points along the edges of the canvas's curved shapes, angles in the canvas convention.</summary>
public static class Outline
{
    /// <summary>The point of an ellipse at <paramref name="degrees"/> (0 at the top, clockwise).</summary>
    public static Vector2 At(Vector2 center, Vector2 radii, float degrees)
    {
        var a = Geometry.ToRaylibAngle(degrees) * MathF.PI / 180f;
        return center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
    }

    /// <summary>
    /// Adds <paramref name="segments"/> + 1 points from <paramref name="startDegrees"/> over
    /// <paramref name="sweepDegrees"/>; a full turn adds <paramref name="segments"/> (no repeated end).
    /// </summary>
    public static void Arc(List<Vector2> into, Vector2 center, Vector2 radii, float startDegrees, float sweepDegrees, int segments)
    {
        segments = Math.Max(1, segments);
        var full = MathF.Abs(sweepDegrees) >= 360f;
        var count = full ? segments : segments + 1;
        for (var i = 0; i < count; i++)
        {
            into.Add(At(center, radii, startDegrees + (sweepDegrees * i / segments)));
        }
    }

    /// <summary>A rounded rectangle, clockwise from the top-left corner; each corner has <paramref name="cornerSegments"/> + 1 points.</summary>
    public static void RoundedRect(List<Vector2> into, Rect rect, float radius, int cornerSegments)
    {
        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        var radii = new Vector2(r, r);
        Arc(into, new Vector2(rect.X + r, rect.Y + r), radii, 270f, 90f, cornerSegments);
        Arc(into, new Vector2(rect.Right - r, rect.Y + r), radii, 0f, 90f, cornerSegments);
        Arc(into, new Vector2(rect.Right - r, rect.Bottom - r), radii, 90f, 90f, cornerSegments);
        Arc(into, new Vector2(rect.X + r, rect.Bottom - r), radii, 180f, 90f, cornerSegments);
    }
}
