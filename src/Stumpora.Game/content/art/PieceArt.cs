using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>A piece: a batsman token standing on its stack of life counters, in the team's colours.</summary>
public static class PieceArt
{
    /// <summary>A life counter (a coin-like disc seen at the board's angle).</summary>
    public static void Counter(ICanvas c, Team team, Vector2 o, float w, float opacity)
    {
        c.FillEllipse(o + new Vector2(0, w * 0.16f), w, w * 0.5f, team.Primary.Darker(0.45f).Faded(opacity));
        c.FillEllipse(o, w, w * 0.5f, team.Primary.Faded(opacity));
        c.FillEllipse(o, w * 0.68f, w * 0.32f, team.Secondary.Faded(opacity));
        c.FillEllipse(o, w * 0.5f, w * 0.22f, team.Primary.Lighter(0.15f).Faded(opacity));
    }

    /// <summary>
    /// The token whose feet stand at <paramref name="feet"/>; <paramref name="scaleX"/>/<paramref name="scaleY"/>
    /// squash it as it lands.
    /// </summary>
    public static void Token(ICanvas c, Team team, Vector2 feet, float scaleX, float scaleY)
    {
        var w = 9f * scaleX;
        var h = 28f * scaleY;
        var shirt = team.Primary;
        var trim = team.Secondary;
        // Legs in whites with pads.
        c.FillRoundedRect(new Rect(feet.X - (w * 0.75f), feet.Y - (h * 0.38f), w * 0.65f, h * 0.38f), 2f, Rgba.Hex(0xF4F4F4));
        c.FillRoundedRect(new Rect(feet.X + (w * 0.1f), feet.Y - (h * 0.38f), w * 0.65f, h * 0.38f), 2f, Rgba.Hex(0xE6E6E6));
        // Body.
        var torso = new Rect(feet.X - w, feet.Y - (h * 0.78f), w * 2, h * 0.45f);
        c.FillRoundedRect(torso, w * 0.6f, shirt);
        c.FillRect(new Rect(torso.X + 1, torso.Y + (torso.Height * 0.45f), torso.Width - 2, torso.Height * 0.16f), trim);
        c.FillRoundedRect(new Rect(torso.X + 2, torso.Y + 1, torso.Width * 0.4f, torso.Height * 0.4f), w * 0.3f, Rgba.White.WithAlpha(0.18f));
        // Bat held at the side.
        Span<Vector2> blade = [feet + new Vector2(w * 1.0f, -h * 0.55f), feet + new Vector2(w * 1.5f, -h * 0.58f), feet + new Vector2(w * 1.85f, -h * 0.05f), feet + new Vector2(w * 1.3f, 0)];
        c.FillPolygon(blade, Palette.Wood);
        c.Line(feet + new Vector2(w * 1.2f, -h * 0.56f), feet + new Vector2(w * 1.05f, -h * 0.8f), 2.2f, Palette.WoodDark.Darker(0.3f));
        // Head in a helmet.
        var head = feet - new Vector2(0, h * 0.9f);
        c.FillCircle(head + new Vector2(0, h * 0.03f), w * 0.62f, Rgba.Hex(0xE0AC69));
        Avatars.Helmet(c, team, head - new Vector2(0, h * 0.02f), w * 0.72f);
    }

    /// <summary>The shield bubble around a piece; <paramref name="scale"/> 0..1.</summary>
    public static void Shield(ICanvas c, Vector2 center, float scale, float time)
    {
        if (scale <= 0.01f)
        {
            return;
        }
        var r = 26f * scale;
        var pulse = 0.5f + (0.5f * MathF.Sin(time * 4f));
        c.FillCircle(center, r, Rgba.Hex(0x59D2FE, (byte)(40 + (25 * pulse))));
        c.FillRing(center, r - 2.2f, r, 0, 360, Rgba.Hex(0x9BE7FF, 200));
        c.FillRing(center, r * 0.55f, r * 0.62f, 200 + (time * 90f), 260 + (time * 90f), Rgba.White.WithAlpha(0.55f));
        c.FillEllipse(center - new Vector2(r * 0.35f, r * 0.45f), r * 0.25f, r * 0.12f, Rgba.White.WithAlpha(0.5f));
    }
}
