/*
 * Draws a portrait from an id alone, with no stored state, so the same id gives the same face each
 * time. Draw wraps the id into range, splits it into a gender and a position within it, and picks
 * colours and features from those. The shapes are then painted back to front, and later ones cover
 * parts of earlier ones, so the order of the calls matters. All measures are fractions of the
 * radius, which lets one drawing serve any size.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>
/// Opponent pictures drawn by code: ids 0 to 5 are men, 6 to 11 women, each with its own skin,
/// hair and shirt, in a round frame.
/// </summary>
public static class Portraits
{
    public const int PerGender = 6;

    public static int Count => PerGender * 2;

    private static readonly Rgba[] Skins = [Rgba.Hex(0xF1C27D), Rgba.Hex(0xC68642), Rgba.Hex(0x8D5524), Rgba.Hex(0xE0AC69), Rgba.Hex(0xFFDBAC), Rgba.Hex(0xA86B3C)];
    private static readonly Rgba[] Hair = [Rgba.Hex(0x2B1B10), Rgba.Hex(0x5A3A1E), Rgba.Hex(0x111111), Rgba.Hex(0x8B5A2B), Rgba.Hex(0xC89B3C), Rgba.Hex(0x3B2418)];
    private static readonly Rgba[] Backs = [Rgba.Hex(0x2F6FDE), Rgba.Hex(0xE0572B), Rgba.Hex(0x1FA37A), Rgba.Hex(0x8E44AD), Rgba.Hex(0xD4A017), Rgba.Hex(0xC2185B)];

    /// <summary>
    /// Wraps as Draw does, so both agree on ids out of range: 13 counts as 1, a man, and -1 as 11,
    /// a woman.
    /// </summary>
    public static bool IsFemale(int id) => Wrap(id) >= PerGender;

    /// <summary>Draws portrait <paramref name="id"/> in a circle of radius <paramref name="r"/>.</summary>
    public static void Draw(ICanvas c, int id, Vector2 o, float r, float opacity = 1f)
    {
        id = Wrap(id);
        // Position within the gender, 0 to 5: id 8 gives 2.
        var k = id % PerGender;
        var female = id >= PerGender;
        // Women start three skins further on, so ids 2 and 8 share a position but take skins 2 and
        // 5.
        var skin = Skins[(k + (female ? 3 : 0)) % Skins.Length].Faded(opacity);
        // Steps of 5 through six colours visit each once, here backwards: men get 0, 5, 4, 3, 2,
        // 1.
        var hair = Hair[(k * 5 + (female ? 1 : 0)) % Hair.Length].Faded(opacity);
        // Left unfaded, unlike skin and hair, because each shade made from it below applies the
        // opacity itself.
        var back = Backs[(k + (female ? 2 : 0)) % Backs.Length];
        c.FillCircle(o, r, Rgba.White.Faded(opacity));
        c.FillCircle(o, r * 0.93f, back.Darker(0.25f).Faded(opacity));
        c.FillCircle(o - new Vector2(r * 0.25f, r * 0.3f), r * 0.55f, back.Lighter(0.1f).WithAlpha(0.35f * opacity));
        // A square as wide as the inner disc; it cuts off the shirt, whose ellipse reaches 1.43 r
        // below the centre.
        c.PushClip(Rect.Centered(o, r * 1.86f, r * 1.86f));
        if (female)
        {
            // Long hair falls behind the shoulders.
            c.FillEllipse(o + new Vector2(0, r * 0.18f), r * 0.6f, r * 0.7f, hair);
        }
        // Shirt and neck.
        c.FillEllipse(o + new Vector2(0, r * 0.98f), r * 0.78f, r * 0.45f, back.Lighter(0.25f).Faded(opacity));
        c.FillTriangle(o + new Vector2(-r * 0.2f, r * 0.58f), o + new Vector2(r * 0.2f, r * 0.58f), o + new Vector2(0, r * 0.85f), Rgba.White.Faded(opacity));
        // Painted before the face, which overlaps the neck's top edge.
        c.FillRect(new Rect(o.X - (r * 0.13f), o.Y + (r * 0.35f), r * 0.26f, r * 0.25f), skin.Darker(0.12f));
        // Face.
        c.FillEllipse(o + new Vector2(0, r * 0.02f), r * 0.4f, r * 0.47f, skin);
        c.FillCircle(o + new Vector2(-r * 0.4f, r * 0.05f), r * 0.08f, skin.Darker(0.08f));
        c.FillCircle(o + new Vector2(r * 0.4f, r * 0.05f), r * 0.08f, skin.Darker(0.08f));
        // Hair on top: a fringe for women, a short crop or a quiff for men.
        if (female)
        {
            // Ring angles start at the top, so -90 to 90 with no inner radius fills an upper half
            // disc.
            c.FillRing(o - new Vector2(0, r * 0.08f), 0, r * 0.46f, -90, 90, hair);
            c.FillEllipse(o + new Vector2(-r * 0.3f, -r * 0.12f), r * 0.16f, r * 0.26f, hair);
            c.FillEllipse(o + new Vector2(r * 0.32f, -r * 0.1f), r * 0.14f, r * 0.24f, hair);
            c.FillCircle(o + new Vector2(-r * 0.42f, r * 0.2f), r * 0.05f, Palette.Gold.Faded(opacity));
            c.FillCircle(o + new Vector2(r * 0.42f, r * 0.2f), r * 0.05f, Palette.Gold.Faded(opacity));
        }
        else
        {
            c.FillRing(o - new Vector2(0, r * 0.1f), 0, r * 0.43f, -85, 85, hair);
            // Positions 0, 2 and 4 get the quiff.
            if (k % 2 == 0)
            {
                c.FillEllipse(o + new Vector2(r * 0.08f, -r * 0.42f), r * 0.3f, r * 0.12f, hair);
            }
            // Positions 1 and 4 get the beard, so 4 has both.
            if (k % 3 == 1)
            {
                // A trimmed beard.
                c.FillRing(o + new Vector2(0, r * 0.05f), r * 0.3f, r * 0.42f, 110, 250, hair.WithAlpha(0.85f * opacity));
            }
        }
        // Eyes, brows and smile.
        var eye = Rgba.Hex(0x2B1B10).Faded(opacity);
        c.FillCircle(o + new Vector2(-r * 0.15f, r * 0.0f), r * 0.05f, eye);
        c.FillCircle(o + new Vector2(r * 0.15f, r * 0.0f), r * 0.05f, eye);
        c.Line(o + new Vector2(-r * 0.23f, -r * 0.1f), o + new Vector2(-r * 0.08f, -r * 0.12f), r * 0.04f, hair);
        c.Line(o + new Vector2(r * 0.08f, -r * 0.12f), o + new Vector2(r * 0.23f, -r * 0.1f), r * 0.04f, hair);
        // 110 to 250 is centred on 180, the bottom of the ring, which makes the arc a smile.
        c.FillRing(o + new Vector2(0, r * 0.14f), r * 0.1f, r * 0.15f, 110, 250, Rgba.Hex(0x8A3B2E).Faded(opacity));
        if (female)
        {
            c.FillCircle(o + new Vector2(-r * 0.24f, r * 0.14f), r * 0.06f, Rgba.Hex(0xFF8A80).WithAlpha(0.35f * opacity));
            c.FillCircle(o + new Vector2(r * 0.24f, r * 0.14f), r * 0.06f, Rgba.Hex(0xFF8A80).WithAlpha(0.35f * opacity));
        }
        // Must come before the frame, which lies at r, outside the clip's 0.93 r, and would lose
        // its sides.
        c.PopClip();
        // Corners as large as half the side turn this square into a circle.
        c.StrokeRoundedRect(Rect.Centered(o, r * 2, r * 2), r, r * 0.07f, Palette.Gold.Faded(opacity));
    }

    /// <summary>
    /// The remainder keeps a negative id's sign, so Count is added and the remainder taken again:
    /// -1 becomes 11, and 12 becomes 0.
    /// </summary>
    private static int Wrap(int id) => ((id % Count) + Count) % Count;
}
