using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>Player pictures drawn by code: a face under a cricket helmet in the team's colours.</summary>
public static class Avatars
{
    private static readonly Rgba[] Skins = [Rgba.Hex(0xF1C27D), Rgba.Hex(0xC68642), Rgba.Hex(0x8D5524), Rgba.Hex(0xE0AC69), Rgba.Hex(0xFFDBAC), Rgba.Hex(0xA86B3C)];

    /// <summary>Draws avatar <paramref name="index"/> in a circle of radius <paramref name="r"/>.</summary>
    public static void Face(ICanvas c, int index, Team team, Vector2 o, float r, float opacity = 1f)
    {
        var skin = Skins[((index % Skins.Length) + Skins.Length) % Skins.Length].Faded(opacity);
        c.FillCircle(o, r, team.Secondary.Lerp(Rgba.Hex(0x1B2A52), 0.55f).Faded(opacity));
        c.FillCircle(o - new Vector2(0, r * 0.2f), r * 0.76f, Rgba.White.WithAlpha(0.06f * opacity));
        // Shoulders in the team shirt.
        Shoulders(c, o, r, team.Primary.Faded(opacity));
        c.FillRect(new Rect(o.X - (r * 0.14f), o.Y + (r * 0.45f), r * 0.28f, r * 0.25f), skin.Darker(0.15f));
        // Face.
        c.FillEllipse(o + new Vector2(0, r * 0.12f), r * 0.45f, r * 0.5f, skin);
        c.FillCircle(o + new Vector2(-r * 0.17f, r * 0.12f), r * 0.06f, Rgba.Hex(0x2B1B10).Faded(opacity));
        c.FillCircle(o + new Vector2(r * 0.17f, r * 0.12f), r * 0.06f, Rgba.Hex(0x2B1B10).Faded(opacity));
        c.FillRoundedRect(new Rect(o.X - (r * 0.14f), o.Y + (r * 0.33f), r * 0.28f, r * 0.07f), r * 0.03f, Rgba.Hex(0x7A3B2E).Faded(opacity));
        Helmet(c, team, o - new Vector2(0, r * 0.08f), r * 0.55f, opacity);
    }

    /// <summary>The part of the picture's circle below the neck, so the shirt never leaves the frame.</summary>
    private static void Shoulders(ICanvas c, Vector2 o, float r, Rgba color)
    {
        const int Steps = 16;
        const float Top = 0.58f;
        var half = MathF.Acos(Top);
        Span<Vector2> points = stackalloc Vector2[Steps + 1];
        for (var i = 0; i <= Steps; i++)
        {
            // From the right end of the neckline round the bottom to the left end.
            var a = -half + (2 * half * i / Steps);
            points[i] = o + new Vector2(MathF.Sin(-a) * r * 0.98f, MathF.Cos(a) * r * 0.98f);
        }
        c.FillPolygon(points, color);
    }

    /// <summary>A cricket helmet seen from the front: shell, peak and grille; <paramref name="s"/> is the shell radius.</summary>
    public static void Helmet(ICanvas c, Team team, Vector2 o, float s, float opacity = 1f)
    {
        var shell = team.Primary.Faded(opacity);
        c.FillRing(o, 0, s, -90, 90, shell);
        c.FillRect(new Rect(o.X - s, o.Y - (s * 0.02f), s * 2, s * 0.18f), shell.Darker(0.15f));
        c.FillEllipse(o + new Vector2(0, s * 0.12f), s * 1.15f, s * 0.16f, shell.Darker(0.3f));
        c.FillEllipse(o - new Vector2(s * 0.3f, s * 0.55f), s * 0.3f, s * 0.16f, Rgba.White.WithAlpha(0.35f * opacity));
        c.FillRect(new Rect(o.X - (s * 0.12f), o.Y - (s * 0.85f), s * 0.24f, s * 0.5f), team.Secondary.Faded(opacity));
        var grille = Rgba.Hex(0xD0D6E0).Faded(opacity);
        var top = o.Y + (s * 0.3f);
        c.Line(new Vector2(o.X - (s * 0.7f), top), new Vector2(o.X + (s * 0.7f), top), s * 0.08f, grille);
        c.Line(new Vector2(o.X - (s * 0.6f), top + (s * 0.3f)), new Vector2(o.X + (s * 0.6f), top + (s * 0.3f)), s * 0.08f, grille);
        c.Line(new Vector2(o.X, top), new Vector2(o.X, top + (s * 0.45f)), s * 0.08f, grille);
    }
}
