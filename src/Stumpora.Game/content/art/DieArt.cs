using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>The die: an ivory cube with rounded edges and red-black pips, at rest or tumbling.</summary>
public static class DieArt
{
    private static readonly Rgba Ivory = Rgba.Hex(0xFBF8F0);
    private static readonly Rgba IvoryShade = Rgba.Hex(0xD9D2C0);
    private static readonly Rgba Pip = Rgba.Hex(0x1B1F2E);
    private static readonly Rgba PipOne = Rgba.Hex(0xD32F2F);

    // Pip positions per face on a -1..1 square.
    private static readonly Vector2[][] Pips =
    [
        [new(0, 0)],
        [new(-0.5f, -0.5f), new(0.5f, 0.5f)],
        [new(-0.5f, -0.5f), new(0, 0), new(0.5f, 0.5f)],
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f)],
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0), new(-0.5f, 0.5f), new(0.5f, 0.5f)],
        [new(-0.5f, -0.55f), new(0.5f, -0.55f), new(-0.5f, 0), new(0.5f, 0), new(-0.5f, 0.55f), new(0.5f, 0.55f)],
    ];

    /// <summary>A die at rest showing <paramref name="face"/> (1..6); <paramref name="half"/> is half its width.</summary>
    public static void Resting(ICanvas c, int face, Vector2 o, float half, float opacity = 1f)
    {
        var depth = half * 0.22f;
        var body = Rect.Centered(o, half * 2, half * 2);
        c.FillEllipse(o + new Vector2(0, half + depth + 4), half * 1.05f, half * 0.22f, Rgba.Black.WithAlpha(0.35f * opacity));
        c.FillRoundedRect(body.Offset(new Vector2(0, depth)), half * 0.35f, IvoryShade.Darker(0.2f).Faded(opacity));
        c.FillRoundedRect(body, half * 0.35f, IvoryShade.Faded(opacity));
        c.FillRoundedRect(new Rect(body.X + 2, body.Y + 1, body.Width - 4, body.Height - (depth * 0.6f)), half * 0.32f, Ivory.Faded(opacity));
        c.FillRoundedRect(new Rect(body.X + (half * 0.25f), body.Y + (half * 0.12f), body.Width - (half * 0.5f), half * 0.25f), half * 0.12f, Rgba.White.WithAlpha(0.8f * opacity));
        Face(c, face, o - new Vector2(0, depth * 0.25f), half, 0f, opacity);
    }

    /// <summary>A die in the air: a turned cube showing <paramref name="face"/>, turned by <paramref name="angle"/> radians.</summary>
    public static void Tumbling(ICanvas c, int face, Vector2 o, float half, float angle, float opacity = 1f)
    {
        c.FillEllipse(o + new Vector2(0, half * 1.6f), half * 0.8f, half * 0.18f, Rgba.Black.WithAlpha(0.25f * opacity));
        Paint.RotatedSquare(c, o + new Vector2(half * 0.12f, half * 0.16f), half * 1.02f, angle, IvoryShade.Darker(0.25f).Faded(opacity));
        Paint.RotatedSquare(c, o, half, angle, IvoryShade.Faded(opacity));
        Paint.RotatedSquare(c, o - new Vector2(half * 0.04f, half * 0.05f), half * 0.9f, angle, Ivory.Faded(opacity));
        Face(c, face, o, half * 0.95f, angle, opacity);
    }

    private static void Face(ICanvas c, int face, Vector2 o, float half, float angle, float opacity)
    {
        var pips = Pips[Math.Clamp(face, 1, 6) - 1];
        var r = half * (face == 1 ? 0.26f : 0.17f);
        var ink = (face == 1 ? PipOne : Pip).Faded(opacity);
        foreach (var p in pips)
        {
            var at = o + Paint.Rotate(p * half * 0.95f, angle);
            c.FillCircle(at + new Vector2(0, r * 0.15f), r, Rgba.White.WithAlpha(0.6f * opacity));
            c.FillCircle(at, r, ink);
        }
    }
}
