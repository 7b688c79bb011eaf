using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

/// <summary>The login screens' art, drawn by code in the match's colours: the night stadium, the stumps, the ball, the title.</summary>
public static class LoginArt
{
    /// <summary>Night sky, floodlights, stands and the pitch; <paramref name="t"/> moves the light beams a little.</summary>
    public static void Backdrop(ICanvas c, Rect r, float t)
    {
        // The sway moves the faint beams at most two units in a fifth of a second: stepped five
        // times a second they look the same, and the window can rest between the steps.
        t = MathF.Floor(t * 5f) / 5f;
        c.FillRectGradient(r, Palette.SkyTop, Palette.SkyBottom);
        var horizon = r.Y + (r.Height * 0.48f);
        // Floodlight beams and towers.
        foreach (var side in new[] { -1f, 1f })
        {
            var top = new Vector2(r.Center.X + (side * r.Width * 0.42f), r.Y + (r.Height * 0.1f));
            var sway = MathF.Sin((t * 0.6f) + side) * 18f;
            c.FillTriangle(top, new Vector2(r.Center.X - (side * 40) + sway, horizon + 120), new Vector2(r.Center.X + (side * 160) + sway, horizon + 120), Rgba.White.WithAlpha(0.05f));
            c.Line(top, top + new Vector2(0, horizon - top.Y), 6, Palette.StandRoof);
            c.FillRoundedRect(Rect.Centered(top, 64, 26), 6, Palette.StandRoof);
            for (var i = 0; i < 4; i++)
            {
                c.FillCircle(top + new Vector2(-22 + (i * 14.5f), 0), 5, Rgba.Hex(0xFFF6C8));
            }
            c.FillCircle(top, 46, Rgba.Hex(0xFFF6C8).WithAlpha(0.08f));
        }
        // Stands with a crowd of dots.
        c.FillRect(new Rect(r.X, horizon - 70, r.Width, 80), Palette.Stand);
        c.FillRect(new Rect(r.X, horizon - 78, r.Width, 10), Palette.StandRoof);
        for (var x = 0; x < (int)r.Width; x += 13)
        {
            for (var row = 0; row < 4; row++)
            {
                var hue = ((x * 7) + (row * 13)) % 5;
                var col = hue switch { 0 => Palette.Gold, 1 => Palette.Danger, 2 => Rgba.Hex(0x4FC3F7), _ => Palette.TextDim };
                c.FillCircle(new Vector2(r.X + x + (row % 2 * 6), horizon - 58 + (row * 16)), 3.2f, col.WithAlpha(0.55f));
            }
        }
        // The outfield and the pitch strip.
        c.FillRectGradient(new Rect(r.X, horizon, r.Width, r.Bottom - horizon), Palette.GrassLight, Palette.GrassDark);
        for (var i = 0; i < 6; i++)
        {
            var y = horizon + (i * (r.Bottom - horizon) / 6f);
            if (i % 2 == 0)
            {
                c.FillRect(new Rect(r.X, y, r.Width, (r.Bottom - horizon) / 6f), Rgba.White.WithAlpha(0.035f));
            }
        }
        var stripTop = horizon + 20;
        Span<Vector2> strip = [new(r.Center.X - 34, stripTop), new(r.Center.X + 34, stripTop), new(r.Center.X + 120, r.Bottom), new(r.Center.X - 120, r.Bottom)];
        c.FillPolygon(strip, Palette.Wood.WithAlpha(0.85f));
    }

    public static void Ball(ICanvas c, Vector2 at, float radius, float spin)
    {
        c.FillCircle(at, radius, Palette.Leather);
        c.FillCircle(at - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.35f, Rgba.White.WithAlpha(0.25f));
        var d = Paint.Dir(spin) * radius * 0.9f;
        c.Line(at - d, at + d, Math.Max(1.5f, radius * 0.14f), Rgba.Hex(0xF5E6C8));
    }

    /// <summary>Three stumps with two bails; <paramref name="fly"/> from 0 to 1 sends the bails up and away.</summary>
    public static void Stumps(ICanvas c, Vector2 baseCenter, float scale, float fly)
    {
        var h = 120 * scale;
        var w = 9 * scale;
        for (var i = -1; i <= 1; i++)
        {
            var x = baseCenter.X + (i * 20 * scale);
            var lean = fly * i * 6 * scale;
            c.FillRoundedRect(new Rect(x - (w / 2) + lean, baseCenter.Y - h, w, h), w / 2, Palette.Wood);
            c.FillRect(new Rect(x - (w / 2) + lean, baseCenter.Y - h, w * 0.35f, h), Palette.WoodDark.WithAlpha(0.6f));
        }
        for (var i = 0; i < 2; i++)
        {
            var dir = i == 0 ? -1 : 1;
            var y = baseCenter.Y - h - (4 * scale) - (fly * 160 * scale) + (fly * fly * 90 * scale);
            var x = baseCenter.X + (dir * 10 * scale) + (dir * fly * 110 * scale);
            c.FillRoundedRect(Rect.Centered(new Vector2(x, y), 22 * scale, 6 * scale), 3 * scale, Palette.WoodDark);
        }
        c.FillEllipse(baseCenter + new Vector2(0, 4), 46 * scale, 9 * scale, Rgba.Black.WithAlpha(0.25f));
    }

    /// <summary>The title with its gold shine and the tagline.</summary>
    public static void Title(ICanvas c, Vector2 center, float scale, float opacity)
    {
        var size = 74 * scale;
        var at = center - new Vector2(0, size / 2);
        c.Text("STUMPORA", at + new Vector2(0, 6), size, Palette.GoldDeep.Darker(0.4f).Faded(opacity), TextAlign.Center, TextFace.Display);
        c.Text("STUMPORA", at, size, Palette.Gold.Faded(opacity), TextAlign.Center, TextFace.Display);
        c.Text("Dice  •  Runs  •  Wickets", center + new Vector2(0, (size / 2) + 8), 22 * scale, Palette.TextDim.Faded(opacity), TextAlign.Center);
    }

    /// <summary>A spinning ring of dots (the loading mark).</summary>
    public static void Spinner(ICanvas c, Vector2 center, float radius, float t)
    {
        for (var i = 0; i < 10; i++)
        {
            var a = (i / 10f * MathF.Tau) + (t * 5f);
            var alpha = ((i / 10f) + 0.1f) % 1f;
            c.FillCircle(center + (Paint.Dir(a) * radius), radius * 0.16f, Palette.Gold.WithAlpha(alpha));
        }
    }
}
