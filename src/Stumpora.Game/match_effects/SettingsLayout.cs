using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.MatchEffects;

/// <summary>The settings panel's card size and its gear; where they sit is <see cref="Views.HudLayout"/>'s.</summary>
public static class SettingsLayout
{
    public static readonly Rect Card = new(40, 345, 460, 420);

    /// <summary>A cog wheel drawn into <paramref name="r"/>.</summary>
    public static void DrawGear(ICanvas c, Rect r)
    {
        var o = r.Center;
        var size = Math.Min(r.Width, r.Height) * 0.36f;
        var ink = Rgba.Hex(0x1C2A21);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(-dir.Y, dir.X) * size * 0.22f;
            var inner = o + (dir * size * 0.7f);
            var outer = o + (dir * size * 1.15f);
            Span<Vector2> tooth = [inner - side, inner + side, outer + side, outer - side];
            c.FillPolygon(tooth, ink);
        }
        c.FillCircle(o, size * 0.85f, ink);
        c.FillCircle(o, size * 0.38f, Rgba.Hex(0xF5EDD6));
    }
}
