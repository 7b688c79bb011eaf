using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>Drawing pieces the views share: panels with shadows, shadowed text, stars, bursts, rotated squares.</summary>
public static class Paint
{
    /// <summary>A rounded panel with a drop shadow, a lighter top half and a fine rim.</summary>
    public static void Panel(ICanvas c, Rect r, float radius, Rgba fill, Rgba? stroke = null, float opacity = 1f)
    {
        c.FillRoundedRect(r.Offset(new Vector2(0, 4)), radius, Palette.Shadow.Faded(opacity));
        c.FillRoundedRect(r, radius, fill.Faded(opacity));
        // A soft sheen along the top edge only, so tall panels show no band across their middle.
        var sheen = Math.Min((r.Height / 2) - 3, radius * 1.6f);
        c.FillRoundedRect(new Rect(r.X + 3, r.Y + 3, r.Width - 6, sheen), Math.Max(0, Math.Min(radius - 3, sheen / 2)), Rgba.White.WithAlpha(0.07f * opacity));
        if (stroke is { } s)
        {
            c.StrokeRoundedRect(r, radius, 2f, s.Faded(opacity));
        }
    }

    /// <summary>
    /// The lessons' spotlight: the canvas darkens round <paramref name="hole"/>, a rounded cut-out
    /// (a circle when <paramref name="radius"/> is half its side) with a soft edge and a gold ring.
    /// </summary>
    public static void Spotlight(ICanvas c, Rect hole, float opacity, float radius)
    {
        var canvas = c.Size;
        var shade = Rgba.Hex(0x050A18).WithAlpha(opacity * 0.82f);
        c.FillRect(new Rect(0, 0, canvas.X, Math.Max(0, hole.Y)), shade);
        c.FillRect(new Rect(0, hole.Bottom, canvas.X, Math.Max(0, canvas.Y - hole.Bottom)), shade);
        c.FillRect(new Rect(0, hole.Y, Math.Max(0, hole.X), hole.Height), shade);
        c.FillRect(new Rect(hole.Right, hole.Y, Math.Max(0, canvas.X - hole.Right), hole.Height), shade);
        var r = Math.Clamp(radius, 0, Math.Min(hole.Width, hole.Height) / 2);
        // The hole's corners outside its rounding are shaded too, so the cut-out is round, not square.
        Corner(c, new Vector2(hole.X, hole.Y), new Vector2(hole.X + r, hole.Y + r), MathF.PI, r, shade);
        Corner(c, new Vector2(hole.Right, hole.Y), new Vector2(hole.Right - r, hole.Y + r), MathF.PI * 1.5f, r, shade);
        Corner(c, new Vector2(hole.Right, hole.Bottom), new Vector2(hole.Right - r, hole.Bottom - r), 0, r, shade);
        Corner(c, new Vector2(hole.X, hole.Bottom), new Vector2(hole.X + r, hole.Bottom - r), MathF.PI * 0.5f, r, shade);
        // A feathered inner edge and a glow outside the ring soften the cut.
        c.StrokeRoundedRect(hole.Inflate(-3), Math.Max(0, r - 3), 6, shade.WithAlpha(opacity * 0.3f));
        c.StrokeRoundedRect(hole.Inflate(4), r + 4, 6, Palette.Gold.WithAlpha(opacity * 0.2f));
        c.StrokeRoundedRect(hole, r, 3, Palette.Gold.WithAlpha(opacity));
    }

    /// <summary>
    /// A spotlight of <paramref name="size"/> round <paramref name="centre"/>, kept inside the canvas:
    /// round for a near-square target (a button, an avatar), rounded corners for a wide one.
    /// </summary>
    public static void Spotlight(ICanvas c, Vector2 centre, Vector2 size, float opacity)
    {
        var canvas = c.Size;
        var w = Math.Min(size.X, canvas.X - 4);
        var h = Math.Min(size.Y, canvas.Y - 4);
        var x = Math.Clamp(centre.X - (w / 2), 2, canvas.X - 2 - w);
        var y = Math.Clamp(centre.Y - (h / 2), 2, canvas.Y - 2 - h);
        var round = MathF.Abs(w - h) <= 0.12f * Math.Max(w, h);
        Spotlight(c, new Rect(x, y, w, h), opacity, round ? Math.Min(w, h) / 2 : Math.Min(w, h) / 3);
    }

    // The square between a corner of the hole and its rounding, as a fan from the corner.
    private static void Corner(ICanvas c, Vector2 corner, Vector2 centre, float from, float r, Rgba shade)
    {
        if (r < 1)
        {
            return;
        }
        const int Steps = 8;
        var previous = centre + (Dir(from) * r);
        for (var i = 1; i <= Steps; i++)
        {
            var next = centre + (Dir(from + (i * MathF.PI / 2 / Steps)) * r);
            c.FillTriangle(corner, previous, next, shade);
            previous = next;
        }
    }

    /// <summary>Text with a soft drop shadow, readable over any backdrop.</summary>
    public static void Label(ICanvas c, string text, Vector2 at, float size, Rgba color, TextAlign align = TextAlign.Center, float opacity = 1f, TextFace face = TextFace.Body)
    {
        var shadow = Math.Max(1f, size / 14f);
        c.Text(text, at + new Vector2(0, shadow), size, Rgba.Black.WithAlpha(0.45f * opacity * (color.A / 255f)), align, face);
        c.Text(text, at, size, color.Faded(opacity), align, face);
    }

    /// <summary>A title or a number in the display face, centred vertically on <paramref name="center"/>.</summary>
    public static void Title(ICanvas c, string text, Vector2 center, float size, Rgba color, float opacity = 1f) =>
        Label(c, text, center - new Vector2(0, size * 0.5f), size, color, TextAlign.Center, opacity, TextFace.Display);

    /// <summary>Text centred vertically on <paramref name="center"/>.</summary>
    public static void LabelCentered(ICanvas c, string text, Vector2 center, float size, Rgba color, float opacity = 1f) =>
        Label(c, text, center - new Vector2(0, size * 0.55f), size, color, TextAlign.Center, opacity);

    /// <summary>A star of <paramref name="points"/> spikes made of triangles (the canvas fills convex shapes only).</summary>
    public static void Star(ICanvas c, Vector2 center, float outer, float inner, int points, float rotation, Rgba color)
    {
        var step = MathF.PI / points;
        c.FillCircle(center, inner, color);
        for (var i = 0; i < points; i++)
        {
            var a = rotation + (2 * i * step);
            var tip = center + (Dir(a) * outer);
            var left = center + (Dir(a - step) * inner);
            var right = center + (Dir(a + step) * inner);
            c.FillTriangle(left, tip, right, color);
        }
    }

    /// <summary>A square of half-size <paramref name="half"/> turned by <paramref name="angle"/> radians.</summary>
    public static void RotatedSquare(ICanvas c, Vector2 center, float half, float angle, Rgba color)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            p[i] = center + Rotate(new Vector2(i is 0 or 3 ? -half : half, i < 2 ? -half : half), angle);
        }
        c.FillPolygon(p, color);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(ICanvas c, Vector2 a, Vector2 b, float thickness, Rgba color)
    {
        c.Line(a, b, thickness, color);
        c.FillCircle(a, thickness / 2, color);
        c.FillCircle(b, thickness / 2, color);
    }

    /// <summary>A small gold coin.</summary>
    public static void Coin(ICanvas c, Vector2 center, float radius, float opacity = 1f)
    {
        c.FillCircle(center + new Vector2(0, radius * 0.18f), radius, Palette.GoldDeep.Darker(0.3f).Faded(opacity));
        c.FillCircle(center, radius, Palette.GoldDeep.Faded(opacity));
        c.FillCircle(center, radius * 0.78f, Palette.Gold.Faded(opacity));
        c.FillRect(Rect.Centered(center, radius * 0.22f, radius * 0.9f), Palette.GoldDeep.Faded(opacity));
        c.FillCircle(center - new Vector2(radius * 0.35f, radius * 0.35f), radius * 0.16f, Rgba.White.WithAlpha(0.7f * opacity));
    }

    public static Vector2 Dir(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, co) = MathF.SinCos(radians);
        return new Vector2((v.X * co) - (v.Y * s), (v.X * s) + (v.Y * co));
    }

    /// <summary>Eases 0..1 with an overshoot, for pop-ups.</summary>
    public static float BackOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        const float s = 1.70158f;
        return 1f + (t * t * (((s + 1) * t) + s));
    }
}
