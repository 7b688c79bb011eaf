/*
 * Draws a crash kind either as a finished badge or as a bare icon. Badge takes its disc colour
 * from Colour, paints the discs from back to front and then calls Icon, which other code can also
 * call alone. Both look the kind up by its exact string, so a kind added to one switch and not the
 * other falls to that switch's default: the danger colour or a "!". The shape helpers keep no
 * state and place everything as multiples of s around a centre, with y growing down the screen.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>The six crash kinds as small vector icons on a round badge, sized by <c>s</c> (the badge radius).</summary>
public static class CrashIcons
{
    /// <summary>Badge colour per kind, so a player tells them apart at a glance.</summary>
    public static Rgba Colour(string kind) => kind switch
    {
        "Bowled" => Rgba.Hex(0xE53935),
        CrashKinds.RunOut => Rgba.Hex(0xFB8C00),
        "Caught" => Rgba.Hex(0x8E24AA),
        "LBW" => Rgba.Hex(0x1E88E5),
        "Stumped" => Rgba.Hex(0x00897B),
        "HitWicket" => Rgba.Hex(0x6D4C41),
        _ => Palette.Danger,
    };

    public static void Badge(ICanvas c, string kind, Vector2 center, float s, float opacity = 1f)
    {
        var colour = Colour(kind);
        // The shadow must come first, as the white disc covers all but its lower edge. It reaches
        // 1.15 s below the centre, so a badge needs a little room beyond its radius.
        c.FillCircle(center + new Vector2(0, s * 0.15f), s, Rgba.Black.WithAlpha(0.35f * opacity));
        c.FillCircle(center, s, Rgba.White.Faded(opacity));
        // Smaller than the white disc so that a rim stays in view: at s = 50 the colour ends at 43
        // and leaves a rim of 7.
        c.FillCircle(center, s * 0.86f, colour.Faded(opacity));
        // The faint gloss tops out at 0.8 s, inside the coloured disc, so it never touches the
        // rim.
        c.FillCircle(center - new Vector2(0, s * 0.25f), s * 0.55f, Rgba.White.WithAlpha(0.10f * opacity));
        Icon(c, kind, center, s * 0.62f, Rgba.White.Faded(opacity));
    }

    /// <summary>The icon alone, fitting a square of half-size <paramref name="s"/>.</summary>
    public static void Icon(ICanvas c, string kind, Vector2 o, float s, Rgba ink)
    {
        switch (kind)
        {
            case "Bowled":
                Stumps(c, o, s, ink);
                break;
            case CrashKinds.RunOut:
                Shoe(c, o, s, ink);
                break;
            case "Caught":
                // The glove spans -0.85 s to 0.7 s, so this nudge brings it nearer the middle of
                // the badge.
                Glove(c, o + new Vector2(0, s * 0.05f), s, ink);
                break;
            case "LBW":
                Pad(c, o, s, ink);
                break;
            case "Stumped":
                // At this scale each palm is 0.68 s wide, which leaves 0.08 s between the two. The
                // gloves are not mirrored: both thumbs point left, and the right glove's thumb
                // lies over the left palm.
                Glove(c, o + new Vector2(-s * 0.38f, s * 0.1f), s * 0.68f, ink);
                Glove(c, o + new Vector2(s * 0.38f, s * 0.1f), s * 0.68f, ink);
                break;
            case "HitWicket":
                BrokenBat(c, o, s, ink);
                break;
            default:
                Paint.LabelCentered(c, "!", o, s * 1.6f, ink);
                break;
        }
    }

    // Three stumps, the middle one knocked back, and two bails in the air.
    private static void Stumps(ICanvas c, Vector2 o, float s, Rgba ink)
    {
        var w = s * 0.2f;
        Paint.Stroke(c, o + new Vector2(-s * 0.5f, s * 0.85f), o + new Vector2(-s * 0.45f, -s * 0.35f), w, ink);
        // The foot stays in line with the others while the top moves 0.2 s sideways, more than
        // either outer stump leans, which makes this the one that was hit.
        Paint.Stroke(c, o + new Vector2(0, s * 0.85f), o + new Vector2(s * 0.2f, -s * 0.3f), w, ink);
        Paint.Stroke(c, o + new Vector2(s * 0.5f, s * 0.85f), o + new Vector2(s * 0.6f, -s * 0.2f), w, ink);
        // Both bails lie wholly above the highest stump top at -0.35 s; that gap is what shows
        // them flying.
        Paint.Stroke(c, o + new Vector2(-s * 0.65f, -s * 0.65f), o + new Vector2(-s * 0.2f, -s * 0.85f), w * 0.75f, ink);
        Paint.Stroke(c, o + new Vector2(s * 0.25f, -s * 0.9f), o + new Vector2(s * 0.7f, -s * 0.7f), w * 0.75f, ink);
    }

    // A running shoe with speed lines.
    private static void Shoe(ICanvas c, Vector2 o, float s, Rgba ink)
    {
        // The corners follow the outline in order, from the ankle over the toe at the right and
        // back to the heel; swapping two would make the edges cross.
        Span<Vector2> upper = [o + new Vector2(-s * 0.45f, -s * 0.45f), o + new Vector2(-s * 0.05f, -s * 0.4f), o + new Vector2(s * 0.85f, s * 0.2f), o + new Vector2(s * 0.85f, s * 0.45f), o + new Vector2(-s * 0.5f, s * 0.45f)];
        c.FillPolygon(upper, ink);
        // The sole starts 0.05 s under the upper, and the thin gap separates them though both use
        // the same ink.
        c.FillRect(new Rect(o.X - (s * 0.55f), o.Y + (s * 0.5f), s * 1.45f, s * 0.18f), ink);
        Paint.Stroke(c, o + new Vector2(-s * 1.0f, -s * 0.2f), o + new Vector2(-s * 0.65f, -s * 0.2f), s * 0.12f, ink);
        Paint.Stroke(c, o + new Vector2(-s * 1.05f, s * 0.15f), o + new Vector2(-s * 0.7f, s * 0.15f), s * 0.12f, ink);
    }

    // A catching glove: palm, four fingers and a thumb.
    private static void Glove(ICanvas c, Vector2 o, float s, Rgba ink)
    {
        c.FillRoundedRect(new Rect(o.X - (s * 0.5f), o.Y - (s * 0.15f), s, s * 0.85f), s * 0.3f, ink);
        for (var i = 0; i < 4; i++)
        {
            // Fingers are 0.2 s wide at a pitch of 0.25 s, so 0.05 s shows between them, and the
            // last one ends at 0.5 s, flush with the palm.
            var x = o.X - (s * 0.45f) + (i * s * 0.25f);
            var top = i is 1 or 2 ? -s * 0.85f : -s * 0.7f;
            // The height of 0.9 s carries even the longer middle fingers down to 0.05 s, past the
            // palm's top at -0.15 s, so no finger floats free.
            c.FillRoundedRect(new Rect(x, o.Y + top, s * 0.2f, s * 0.9f), s * 0.1f, ink);
        }
        Paint.Stroke(c, o + new Vector2(-s * 0.45f, s * 0.25f), o + new Vector2(-s * 0.85f, -s * 0.15f), s * 0.22f, ink);
    }

    // A batting pad with its ridges.
    private static void Pad(ICanvas c, Vector2 o, float s, Rgba ink)
    {
        c.FillRoundedRect(new Rect(o.X - (s * 0.45f), o.Y - (s * 0.9f), s * 0.9f, s * 1.8f), s * 0.3f, ink);
        // The details lie on top of the pad, so they need a darker shade of the ink to be seen at
        // all.
        var groove = ink.Darker(0.45f);
        for (var i = 0; i < 3; i++)
        {
            var x = o.X - (s * 0.22f) + (i * s * 0.22f);
            c.Line(new Vector2(x, o.Y - (s * 0.65f)), new Vector2(x, o.Y + (s * 0.5f)), s * 0.08f, groove);
        }
        // The strap is 1.1 s wide against the pad's 0.9 s, so it sticks out 0.1 s on each side.
        c.FillRect(new Rect(o.X - (s * 0.55f), o.Y + (s * 0.55f), s * 1.1f, s * 0.16f), groove);
    }

    // A bat snapped in two with a jagged gap.
    private static void BrokenBat(ICanvas c, Vector2 o, float s, Rgba ink)
    {
        Span<Vector2> handle = [o + new Vector2(-s * 0.95f, -s * 0.7f), o + new Vector2(-s * 0.8f, -s * 0.85f), o + new Vector2(-s * 0.3f, -s * 0.35f), o + new Vector2(-s * 0.45f, -s * 0.2f)];
        c.FillPolygon(handle, ink);
        Span<Vector2> blade1 = [o + new Vector2(-s * 0.45f, -s * 0.45f), o + new Vector2(-s * 0.1f, -s * 0.8f), o + new Vector2(s * 0.1f, -s * 0.35f), o + new Vector2(-s * 0.1f, -s * 0.1f)];
        c.FillPolygon(blade1, ink);
        Span<Vector2> blade2 = [o + new Vector2(s * 0.05f, s * 0.05f), o + new Vector2(s * 0.3f, -s * 0.2f), o + new Vector2(s * 0.95f, s * 0.45f), o + new Vector2(s * 0.6f, s * 0.8f)];
        c.FillPolygon(blade2, ink);
        // A splinter built on the upper piece's broken edge. Its tip stops about 0.02 s short of
        // the lower piece, so the bat still reads as two parts.
        c.FillTriangle(o + new Vector2(-s * 0.1f, -s * 0.1f), o + new Vector2(s * 0.1f, -s * 0.35f), o + new Vector2(s * 0.12f, -s * 0.05f), ink);
    }
}
