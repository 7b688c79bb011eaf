using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>A team's shield-shaped badge with its code.</summary>
public static class TeamBadge
{
    /// <summary>The smallest half-width whose shield holds its three letters at 12 units.</summary>
    public const float MinLetteredSize = 18f;

    /// <summary>A ring the shape of the badge, a little larger: the chosen team's mark.</summary>
    public static void Ring(ICanvas c, Vector2 o, float s, float width, Rgba colour)
    {
        Span<Vector2> outline = [o + new Vector2(-s, -s), o + new Vector2(s, -s), o + new Vector2(s, s * 0.25f), o + new Vector2(0, s * 1.15f), o + new Vector2(-s, s * 0.25f)];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = o + ((outline[i] - o) * (1 + (width / s)));
            var b = o + ((outline[(i + 1) % outline.Length] - o) * (1 + (width / s)));
            c.Line(a, b, width, colour);
            c.FillCircle(a, width / 2, colour);
        }
    }

    public static void Draw(ICanvas c, Team team, Vector2 o, float s, float opacity = 1f)
    {
        Span<Vector2> outline = [o + new Vector2(-s, -s), o + new Vector2(s, -s), o + new Vector2(s, s * 0.25f), o + new Vector2(0, s * 1.15f), o + new Vector2(-s, s * 0.25f)];
        Span<Vector2> inner = stackalloc Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            inner[i] = o + ((outline[i] - o) * 0.8f);
        }
        Span<Vector2> shadow = stackalloc Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            shadow[i] = outline[i] + new Vector2(0, s * 0.12f);
        }
        c.FillPolygon(shadow, Rgba.Black.WithAlpha(0.35f * opacity));
        c.FillPolygon(outline, team.Secondary.Faded(opacity));
        c.FillPolygon(inner, team.Primary.Faded(opacity));
        // The band sits under the letters, across the shield's lower part.
        c.FillRect(new Rect(o.X - (s * 0.8f), o.Y + (s * 0.42f), s * 1.6f, s * 0.1f), team.Secondary.WithAlpha(0.6f * opacity));
        // The letters are never below a readable label; a badge too small to hold them that big is its colours.
        if (s >= MinLetteredSize)
        {
            Paint.LabelCentered(c, team.Code, o - new Vector2(0, s * 0.12f), Math.Max(12f, s * 0.62f), Rgba.White, opacity);
        }
    }
}
