/*
 * Draws one chat emoji chosen by its number. Draw first wraps the index into the range of the name
 * list, then either hands over to one of four symbol painters, which bring their own background
 * disc, or paints a shared face and adds the features for that number. The case numbers are
 * positions in ChatContent.EmojiNames, so reordering that list changes which picture goes with
 * which name. Sizes are multiples of the radius, and later shapes cover earlier ones. In the ring
 * calls angles are degrees with 0 at the top and 180 at the bottom.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>The chat emoji, drawn by code: round faces with their expressions, and four symbols.</summary>
public static class EmojiArt
{
    /// <summary>
    /// Also the skin of the hands in the thumbs-up and clap symbols, so changing it recolours those
    /// too.
    /// </summary>
    private static readonly Rgba Face = Rgba.Hex(0xFFCC33);
    private static readonly Rgba FaceRim = Rgba.Hex(0xE09A12);
    private static readonly Rgba Ink = Rgba.Hex(0x5A3A10);

    /// <summary>
    /// Read from the name list, so adding a name widens the accepted range by itself; the new
    /// number shows the sleepy face until it gets a case. An empty list would make Draw divide by
    /// zero.
    /// </summary>
    public static int Count => ChatContent.EmojiNames.Count;

    /// <summary>Emoji <paramref name="index"/> (from 0) centred at <paramref name="o"/> with radius <paramref name="r"/>.</summary>
    public static void Draw(ICanvas c, int index, Vector2 o, float r, float opacity = 1f)
    {
        // The second remainder brings negative numbers into range, since % keeps the sign in C#:
        // with a Count of 16, -1 becomes 15 and 16 becomes 0.
        var k = ((index % Count) + Count) % Count;
        // The symbols return here because the face below would otherwise be painted over them.
        switch (k)
        {
            case 12:
                ThumbsUp(c, o, r, opacity);
                return;
            case 13:
                Clap(c, o, r, opacity);
                return;
            case 14:
                Fire(c, o, r, opacity);
                return;
            case 15:
                Trophy(c, o, r, opacity);
                return;
        }
        var ink = Ink.Faded(opacity);
        // The rim is moved down 0.06 r behind a slightly smaller face, so it shows as a crescent
        // 0.1 r thick at the bottom and not at all at the top.
        c.FillCircle(o + new Vector2(0, r * 0.06f), r, FaceRim.Faded(opacity));
        // Number 8 is the angry face, the only one with a red skin; its features are in the switch
        // below.
        c.FillCircle(o, r * 0.96f, (k == 8 ? Rgba.Hex(0xFF7043) : Face).Faded(opacity));
        c.FillEllipse(o - new Vector2(r * 0.3f, r * 0.5f), r * 0.3f, r * 0.16f, Rgba.White.WithAlpha(0.35f * opacity));
        // The anchors for the features: the eyes mirror each other about the centre line, and each
        // case places its shapes relative to these three points.
        var le = o + new Vector2(-r * 0.35f, -r * 0.15f);
        var re = o + new Vector2(r * 0.35f, -r * 0.15f);
        var mouth = o + new Vector2(0, r * 0.38f);
        switch (k)
        {
            case 0: // smile
                Eyes(c, le, re, r, ink);
                // An arc of 160 degrees centred on 180, the bottom of the ring, curves up at both
                // ends. The ring's centre sits above the mouth point so that the arc itself lands
                // near it.
                c.FillRing(mouth - new Vector2(0, r * 0.2f), r * 0.36f, r * 0.46f, 100, 260, ink);
                break;
            case 1: // laugh
                ClosedEyes(c, le, re, r, ink);
                // An inner radius of 0 turns the ring into a filled sector, here the lower half
                // disc of an open mouth.
                c.FillRing(mouth - new Vector2(0, r * 0.12f), 0, r * 0.42f, 90, 270, ink);
                // Smaller and narrower than the dark sector, so a dark edge is left around the
                // red.
                c.FillRing(mouth - new Vector2(0, r * 0.12f), 0, r * 0.3f, 115, 245, Rgba.Hex(0xE85A5A).Faded(opacity));
                break;
            case 2: // wink
                c.FillCircle(le, r * 0.11f, ink);
                c.Line(re - new Vector2(r * 0.16f, 0), re + new Vector2(r * 0.16f, 0), r * 0.09f, ink);
                c.FillRing(mouth - new Vector2(0, r * 0.2f), r * 0.36f, r * 0.46f, 100, 260, ink);
                break;
            case 3: // cool
                c.FillRoundedRect(Rect.Centered(le, r * 0.56f, r * 0.34f), r * 0.12f, Rgba.Hex(0x202020).Faded(opacity));
                c.FillRoundedRect(Rect.Centered(re, r * 0.56f, r * 0.34f), r * 0.12f, Rgba.Hex(0x202020).Faded(opacity));
                // The lenses end 0.07 r from the centre line on each side; this bridge closes the
                // gap of 0.14 r.
                c.Line(le, re, r * 0.08f, Rgba.Hex(0x202020).Faded(opacity));
                // Shifted left and running from 120 to 230, so not symmetric about 180: that makes
                // it a lopsided smirk.
                c.FillRing(mouth - new Vector2(r * 0.08f, r * 0.2f), r * 0.32f, r * 0.4f, 120, 230, ink);
                break;
            case 4: // love
                Heart(c, le, r * 0.22f, Rgba.Hex(0xE53935).Faded(opacity));
                Heart(c, re, r * 0.22f, Rgba.Hex(0xE53935).Faded(opacity));
                c.FillRing(mouth - new Vector2(0, r * 0.2f), r * 0.36f, r * 0.46f, 100, 260, ink);
                break;
            case 5: // shocked
                c.FillCircle(le, r * 0.15f, Rgba.White.Faded(opacity));
                c.FillCircle(re, r * 0.15f, Rgba.White.Faded(opacity));
                c.FillCircle(le, r * 0.08f, ink);
                c.FillCircle(re, r * 0.08f, ink);
                c.FillEllipse(mouth, r * 0.16f, r * 0.22f, ink);
                break;
            case 6: // sad
                Eyes(c, le, re, r, ink);
                // The end angle passes 360 to keep it above the start: 290 to 430 is the same as
                // -70 to 70, an arc over the top. With the centre below the mouth point this gives
                // a frown.
                c.FillRing(mouth + new Vector2(0, r * 0.2f), r * 0.3f, r * 0.4f, 290, 430, ink);
                break;
            case 7: // crying
                ClosedEyes(c, le, re, r, ink);
                c.FillEllipse(le + new Vector2(0, r * 0.3f), r * 0.09f, r * 0.2f, Rgba.Hex(0x42A5F5).Faded(opacity));
                c.FillEllipse(re + new Vector2(0, r * 0.3f), r * 0.09f, r * 0.2f, Rgba.Hex(0x42A5F5).Faded(opacity));
                c.FillRing(mouth + new Vector2(0, r * 0.22f), r * 0.3f, r * 0.4f, 290, 430, ink);
                break;
            case 8: // angry
                // Each brow's outer end is higher than its inner end, so they slope down towards
                // the nose. The right one flips only the x signs.
                c.Line(le + new Vector2(-r * 0.18f, -r * 0.2f), le + new Vector2(r * 0.14f, -r * 0.06f), r * 0.09f, ink);
                c.Line(re + new Vector2(r * 0.18f, -r * 0.2f), re + new Vector2(-r * 0.14f, -r * 0.06f), r * 0.09f, ink);
                c.FillCircle(le + new Vector2(0, r * 0.05f), r * 0.09f, ink);
                c.FillCircle(re + new Vector2(0, r * 0.05f), r * 0.09f, ink);
                c.FillRoundedRect(Rect.Centered(mouth + new Vector2(0, r * 0.04f), r * 0.5f, r * 0.1f), r * 0.05f, ink);
                break;
            case 9: // thinking
                Eyes(c, le, re, r, ink);
                // Only one eye gets a brow, which gives the doubtful look.
                c.Line(le + new Vector2(-r * 0.15f, -r * 0.25f), le + new Vector2(r * 0.15f, -r * 0.3f), r * 0.07f, ink);
                c.Line(mouth + new Vector2(-r * 0.22f, 0), mouth + new Vector2(r * 0.2f, -r * 0.06f), r * 0.08f, ink);
                // The hand at the chin uses the rim colour to stand out from the face, and stays
                // just inside the circle, reaching about 0.99 r.
                c.FillCircle(o + new Vector2(r * 0.45f, r * 0.65f), r * 0.2f, FaceRim.Faded(opacity));
                break;
            case 10: // cheeky
                Eyes(c, le, re, r, ink);
                c.Line(mouth + new Vector2(-r * 0.28f, -r * 0.06f), mouth + new Vector2(r * 0.28f, -r * 0.06f), r * 0.08f, ink);
                // The tongue's top meets the middle of the mouth line, so it must be drawn after
                // the line to hang from it.
                c.FillEllipse(mouth + new Vector2(r * 0.08f, r * 0.1f), r * 0.14f, r * 0.16f, Rgba.Hex(0xE85A5A).Faded(opacity));
                break;
            // Takes number 11, and any number above 15 if the name list grows.
            default: // sleepy
                c.Line(le - new Vector2(r * 0.16f, 0), le + new Vector2(r * 0.16f, 0), r * 0.08f, ink);
                c.Line(re - new Vector2(r * 0.16f, 0), re + new Vector2(r * 0.16f, 0), r * 0.08f, ink);
                c.FillEllipse(mouth, r * 0.1f, r * 0.08f, ink);
                // The sleeper's "z" is drawn, not typed: it is part of the face at any size.
                var z = o + new Vector2(r * 0.62f, -r * 0.95f);
                // Half the letter's size. With its centre up and to the right, the letter reaches
                // about 1.17 r above the middle, so this face needs room outside its circle.
                var h = r * 0.22f;
                var zInk = Rgba.White.Faded(opacity);
                // Below a radius of about 14 the scaled width would drop under 1, so it is held
                // there: r = 10 gives 0.7 and draws at 1.
                var stroke = MathF.Max(1f, r * 0.07f);
                c.Line(z + new Vector2(-h, -h), z + new Vector2(h, -h), stroke, zInk);
                c.Line(z + new Vector2(h, -h), z + new Vector2(-h, h), stroke, zInk);
                c.Line(z + new Vector2(-h, h), z + new Vector2(h, h), stroke, zInk);
                break;
        }
    }

    private static void Eyes(ICanvas c, Vector2 le, Vector2 re, float r, Rgba ink)
    {
        c.FillEllipse(le, r * 0.09f, r * 0.14f, ink);
        c.FillEllipse(re, r * 0.09f, r * 0.14f, ink);
    }

    private static void ClosedEyes(ICanvas c, Vector2 le, Vector2 re, float r, Rgba ink)
    {
        // 280 to 440 is -80 to 80, an arch over the top, so the shut eyes look raised by a smile.
        c.FillRing(le + new Vector2(0, r * 0.06f), r * 0.1f, r * 0.17f, 280, 440, ink);
        c.FillRing(re + new Vector2(0, r * 0.06f), r * 0.1f, r * 0.17f, 280, 440, ink);
    }

    private static void Heart(ICanvas c, Vector2 o, float s, Rgba colour)
    {
        c.FillCircle(o + new Vector2(-s * 0.5f, -s * 0.2f), s * 0.55f, colour);
        c.FillCircle(o + new Vector2(s * 0.5f, -s * 0.2f), s * 0.55f, colour);
        // The triangle's top edge is almost as wide as the two lobes together (1.02 s against 1.05
        // s), so the sides run on smoothly to the point.
        c.FillTriangle(o + new Vector2(-s * 1.02f, 0), o + new Vector2(s * 1.02f, 0), o + new Vector2(0, s * 1.1f), colour);
    }

    private static void ThumbsUp(ICanvas c, Vector2 o, float r, float a)
    {
        var skin = Face.Faded(a);
        c.FillCircle(o, r, Rgba.Hex(0x1E88E5).Faded(a));
        c.FillRoundedRect(new Rect(o.X - (r * 0.45f), o.Y - (r * 0.1f), r * 0.8f, r * 0.6f), r * 0.15f, skin);
        // The thumb runs 0.15 r down into the fist, so the two join without a seam.
        c.FillRoundedRect(new Rect(o.X - (r * 0.3f), o.Y - (r * 0.65f), r * 0.28f, r * 0.7f), r * 0.14f, skin);
        c.FillRect(new Rect(o.X - (r * 0.62f), o.Y - (r * 0.1f), r * 0.18f, r * 0.62f), Rgba.Hex(0x0D47A1).Faded(a));
        // Starting at 1 keeps the creases inside the fist: at r = 50 they lie 9 and 18 below the
        // centre, while the fist spans -5 to 25.
        for (var i = 1; i < 3; i++)
        {
            c.Line(new Vector2(o.X - (r * 0.05f), o.Y + (i * r * 0.18f)), new Vector2(o.X + (r * 0.32f), o.Y + (i * r * 0.18f)), r * 0.05f, FaceRim.Faded(a));
        }
    }

    private static void Clap(ICanvas c, Vector2 o, float r, float a)
    {
        c.FillCircle(o, r, Rgba.Hex(0x8E24AA).Faded(a));
        c.FillRoundedRect(new Rect(o.X - (r * 0.5f), o.Y - (r * 0.5f), r * 0.45f, r * 0.95f), r * 0.2f, Face.Faded(a));
        // The second hand sits a little lower and takes the rim colour, otherwise the pair would
        // read as one shape.
        c.FillRoundedRect(new Rect(o.X + (r * 0.02f), o.Y - (r * 0.42f), r * 0.45f, r * 0.95f), r * 0.2f, FaceRim.Faded(a));
        for (var i = 0; i < 3; i++)
        {
            // Three rays 0.6 radians apart, with the middle one at -π/2.
            var d = Paint.Dir(-MathF.PI / 2 + ((i - 1) * 0.6f));
            c.Line(o + (d * r * 0.62f), o + (d * r * 0.86f), r * 0.07f, Rgba.White.Faded(a));
        }
    }

    private static void Fire(ICanvas c, Vector2 o, float r, float a)
    {
        c.FillCircle(o, r, Rgba.Hex(0x3E2723).Faded(a));
        c.FillCircle(o + new Vector2(0, r * 0.25f), r * 0.5f, Rgba.Hex(0xFF5722).Faded(a));
        // The base lies close to the widest line of the circle under it and is just as wide, so
        // circle and triangle merge into one drop shape.
        c.FillTriangle(o + new Vector2(-r * 0.5f, r * 0.2f), o + new Vector2(r * 0.5f, r * 0.2f), o + new Vector2(0, -r * 0.75f), Rgba.Hex(0xFF5722).Faded(a));
        // The inner flame repeats the drop at 0.6 of the width and must follow the outer one,
        // which would hide it.
        c.FillCircle(o + new Vector2(0, r * 0.35f), r * 0.3f, Rgba.Hex(0xFFC107).Faded(a));
        c.FillTriangle(o + new Vector2(-r * 0.3f, r * 0.3f), o + new Vector2(r * 0.3f, r * 0.3f), o + new Vector2(0, -r * 0.25f), Rgba.Hex(0xFFC107).Faded(a));
    }

    private static void Trophy(ICanvas c, Vector2 o, float r, float a)
    {
        var gold = Rgba.Hex(0xFFC83D).Faded(a);
        c.FillCircle(o, r, Rgba.Hex(0x2E7D32).Faded(a));
        c.FillRing(o - new Vector2(0, r * 0.2f), 0, r * 0.42f, 90, 270, gold);
        // Overlaps the half disc of the bowl by 0.02 r; the stem and foot below overlap their
        // neighbours in the same way, so no green shows through the joints.
        c.FillRect(new Rect(o.X - (r * 0.42f), o.Y - (r * 0.5f), r * 0.84f, r * 0.32f), gold);
        // Each handle is a half ring centred on the cup's side and turned outwards: 180 to 360 is
        // the left half, 0 to 180 the right.
        c.FillRing(o - new Vector2(r * 0.42f, r * 0.3f), r * 0.1f, r * 0.2f, 180, 360, gold);
        c.FillRing(o + new Vector2(r * 0.42f, -r * 0.3f), r * 0.1f, r * 0.2f, 0, 180, gold);
        c.FillRect(new Rect(o.X - (r * 0.08f), o.Y + (r * 0.18f), r * 0.16f, r * 0.22f), gold);
        c.FillRoundedRect(new Rect(o.X - (r * 0.3f), o.Y + (r * 0.38f), r * 0.6f, r * 0.16f), r * 0.05f, gold);
    }
}
