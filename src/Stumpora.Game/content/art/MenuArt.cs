using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>The menus' backdrop and small icons, in the match's night-stadium palette.</summary>
public static class MenuArt
{
    /// <summary>The night sky, floodlights and field, clipped to the canvas so none of it spills into the window's bars.</summary>
    public static void Backdrop(ICanvas c, float now)
    {
        c.PushClip(new Rect(0, 0, c.Size.X, c.Size.Y));
        try
        {
            Scenery(c, now);
        }
        finally
        {
            c.PopClip();
        }
    }

    private static void Scenery(ICanvas c, float now)
    {
        var size = c.Size;
        c.FillRectGradient(new Rect(0, 0, size.X, size.Y), Palette.SkyTop, Palette.SkyBottom);
        // Floodlight towers with soft beams.
        foreach (var x in new[] { size.X * 0.12f, size.X * 0.88f })
        {
            // The lamps hang above the canvas: only their glow spills in, so the header and the back
            // button never sit on them and no half-shown lamp reads as a panel's edge.
            var lamp = new Vector2(x, -6);
            c.FillTriangle(lamp, new Vector2(x - 260, size.Y * 0.75f), new Vector2(x + 260, size.Y * 0.75f), Rgba.White.WithAlpha(0.035f));
            c.FillCircle(lamp, 46, Rgba.Hex(0xFFF3C4).WithAlpha(0.06f));
            c.FillCircle(lamp, 30, Rgba.Hex(0xFFF3C4).WithAlpha(0.08f));
        }
        // The field at the bottom.
        c.FillEllipse(new Vector2(size.X / 2, size.Y * 0.92f), size.X * 0.9f, size.Y * 0.22f, Palette.GrassDark);
        c.FillEllipse(new Vector2(size.X / 2, size.Y * 0.93f), size.X * 0.7f, size.Y * 0.17f, Palette.GrassLight);
        for (var i = 0; i < 30; i++)
        {
            var sx = (i * 97.3f) % size.X;
            var sy = (i * 53.1f) % (size.Y * 0.3f);
            var tw = 0.3f + (0.3f * MathF.Sin((now * 2) + i));
            c.FillCircle(new Vector2(sx, sy), 1.5f, Rgba.White.WithAlpha(tw));
        }
    }

    public static void Arrow(ICanvas c, Vector2 o, float s, Rgba ink)
    {
        c.Line(o + new Vector2(s * 0.5f, -s), o + new Vector2(-s * 0.5f, 0), s * 0.3f, ink);
        c.Line(o + new Vector2(-s * 0.5f, 0), o + new Vector2(s * 0.5f, s), s * 0.3f, ink);
    }

    public static void Heart(ICanvas c, Vector2 o, float s, Rgba color)
    {
        c.FillCircle(o + new Vector2(-s * 0.45f, -s * 0.2f), s * 0.5f, color);
        c.FillCircle(o + new Vector2(s * 0.45f, -s * 0.2f), s * 0.5f, color);
        c.FillTriangle(o + new Vector2(-s * 0.93f, 0), o + new Vector2(s * 0.93f, 0), o + new Vector2(0, s * 0.95f), color);
        c.FillCircle(o + new Vector2(-s * 0.5f, -s * 0.35f), s * 0.15f, Rgba.White.WithAlpha(0.5f));
    }

    public static void Gear(ICanvas c, Vector2 o, float s, Rgba ink)
    {
        for (var i = 0; i < 8; i++)
        {
            Paint.RotatedSquare(c, o + (Paint.Dir(i * MathF.PI / 4) * s * 0.8f), s * 0.22f, i * MathF.PI / 4, ink);
        }
        c.FillCircle(o, s * 0.75f, ink);
        c.FillCircle(o, s * 0.32f, Palette.PanelLight);
    }

    /// <summary>The icon of a power: 1 plus one, 2 shield, 3 super power.</summary>
    public static void Power(ICanvas c, int power, Vector2 o, float s)
    {
        var fill = Palette.Powers[Math.Clamp(power, 1, 3) - 1];
        var ink = Rgba.White;
        c.FillCircle(o, s, fill.Darker(0.3f));
        c.FillCircle(o, s * 0.86f, fill);
        switch (power)
        {
            case 1:
                c.Line(o - new Vector2(s * 0.45f, 0), o + new Vector2(s * 0.45f, 0), s * 0.22f, ink);
                c.Line(o - new Vector2(0, s * 0.45f), o + new Vector2(0, s * 0.45f), s * 0.22f, ink);
                break;
            case 2:
                Span<Vector2> shield = [o + new Vector2(-s * 0.45f, -s * 0.45f), o + new Vector2(s * 0.45f, -s * 0.45f), o + new Vector2(s * 0.45f, s * 0.05f), o + new Vector2(0, s * 0.55f), o + new Vector2(-s * 0.45f, s * 0.05f)];
                c.FillPolygon(shield, ink);
                break;
            default:
                Span<Vector2> bolt = [o + new Vector2(s * 0.1f, -s * 0.6f), o + new Vector2(-s * 0.35f, s * 0.08f), o + new Vector2(-s * 0.02f, s * 0.08f), o + new Vector2(-s * 0.12f, s * 0.6f), o + new Vector2(s * 0.35f, -s * 0.1f), o + new Vector2(s * 0.02f, -s * 0.1f)];
                c.FillPolygon(bolt, ink);
                break;
        }
    }
}
