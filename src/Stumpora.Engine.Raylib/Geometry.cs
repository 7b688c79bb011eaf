using System.Numerics;

namespace Stumpora.Engine.Raylib;

/// <summary>The small sums behind the shapes: angles, segment counts, winding.</summary>
public static class Geometry
{
    // The largest gap, in window pixels, between a true curve and its polygon.
    private const float CurveError = 0.25f;

    /// <summary>
    /// Converts an angle of the canvas convention (0 at the top, clockwise) to raylib's
    /// (0 along +x; with y growing downwards that also turns clockwise on screen).
    /// </summary>
    public static float ToRaylibAngle(float degrees) => degrees - 90f;

    /// <summary>
    /// How many straight segments make an arc of <paramref name="degrees"/> with a radius of
    /// <paramref name="pixelRadius"/> window pixels look smooth.
    /// </summary>
    public static int ArcSegments(float pixelRadius, float degrees)
    {
        var sweep = MathF.Min(MathF.Abs(degrees), 360f);
        if (pixelRadius <= CurveError || sweep <= 0f)
        {
            return 1;
        }
        // The chord of one segment stays within CurveError of the circle.
        var step = 2f * MathF.Acos(1f - (CurveError / pixelRadius));
        var segments = (int)MathF.Ceiling(sweep * MathF.PI / 180f / step);
        var floor = (int)MathF.Ceiling(sweep / 90f) * 2;
        return Math.Clamp(segments, floor, 512);
    }

    /// <summary>
    /// Twice the signed area; with y growing downwards a negative value means the points run
    /// counter-clockwise on screen, the winding raylib does not cull.
    /// </summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }
        return sum;
    }

    /// <summary>Writes <paramref name="points"/> into <paramref name="output"/> in the winding raylib draws.</summary>
    public static void ToDrawnWinding(ReadOnlySpan<Vector2> points, Span<Vector2> output)
    {
        points.CopyTo(output);
        if (SignedArea2(points) > 0f)
        {
            output[..points.Length].Reverse();
        }
    }
}
