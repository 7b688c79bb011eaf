/*
 * Draws the rewind card over the match in two phases: a face-down fly-in while anim.rewindCardAnim
 * is set, then a flip to its face while the manager's RewindCardImage is set. Update records when
 * the card opened, and the flip is timed from that moment, whereas the fly-in uses the animation
 * manager's own start time. Both phases pass a rectangle to the same back drawing, which scales
 * its emblem by the rectangle's width. The power picture is public and depends on its arguments
 * alone, so it can be drawn apart from the card.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The rewind card: it flips in over a darkened board, then shows its story, a face, and the power or free-hit badge it grants.</summary>
public sealed class RewindCardView : MatchView
{
    /// <summary>
    /// May be null: Update then treats the card as closed, and DrawView draws nothing.
    /// </summary>
    [Resolved] private RewindManager? _rewindManager { get; set; }

    /// <summary>
    /// The size is also the reference for scaling: the emblem on the back and the title on the face
    /// are sized by the current width over these 400 units.
    /// </summary>
    private static readonly Rect Card = new(70, 300, 400, 520);

    // The card in the middle of the board's region in a wide window, at its design place in a tall one.
    private Rect CardAt => Hud.IsLandscape
        ? Rect.Centered(new Vector2(Hud.BoardAnchor.X, Hud.CanvasSize.Y / 2), Card.Width, Card.Height)
        : Card.Offset(Stage.PortraitOrigin(Hud.CanvasSize));
    /// <summary>
    /// NaN while the card is closed; otherwise the time of the first update that saw it open, from
    /// which the flip is counted.
    /// </summary>
    private double _openSince = double.NaN;

    public RewindCardView() => DrawOrder = 250;

    protected override void Update()
    {
        var open = _rewindManager?.RewindCardImage ?? false;
        if (!open)
        {
            _openSince = double.NaN;
        }
        else if (double.IsNaN(_openSince))
        {
            _openSince = Time.Time;
        }
    }

    protected override void DrawView(ICanvas c)
    {
        var rewind = _rewindManager;
        var anim = State.Effects;
        if (rewind is null)
        {
            return;
        }
        if (anim.blurImage || rewind.RewindCardImage || anim.rewindCardAnim)
        {
            // The floor of 0.3 keeps the board darkened even with no blur yet: the overlay's
            // opacity runs from about 0.19 to 0.62.
            var dim = Math.Clamp(anim.blurSize / anim.maxBlur, 0.3f, 1f);
            c.FillRect(new Rect(0, 0, c.Size.X, c.Size.Y), Rgba.Hex(0x050A18).WithAlpha(0.62f * dim));
        }
        // The fly-in takes precedence over the open card. If both flags are set, the flip's clock
        // is already running beneath it.
        if (anim.rewindCardAnim)
        {
            // The card comes in face down from the right, spinning up.
            var t = Math.Clamp((float)(Time.Time - anim.cardAppearAt) / AnimManager.CardAppearSeconds, 0, 1);
            // Fast at first, then settling: halfway through the time the card has covered three
            // quarters of the path.
            var ease = 1 - ((1 - t) * (1 - t));
            var at = Vector2.Lerp(new Vector2(c.Size.X + 220, CardAt.Center.Y + 200), CardAt.Center, ease);
            // The cosine makes the spin: the card is edge-on at the start and again at ease 2/3,
            // and ends at full width. That is the very size and place where the flip begins, so
            // the two phases join without a jump.
            var width = Card.Width * (0.45f + (0.55f * ease)) * MathF.Abs(MathF.Cos((1 - ease) * MathF.PI * 1.5f));
            Back(c, Rect.Centered(at, width, Card.Height * (0.45f + (0.55f * ease))));
        }
        else if (rewind.RewindCardImage)
        {
            var age = (float)(Time.Time - _openSince);
            // The flip: the back narrows to nothing, then the face widens.
            var flip = Math.Clamp(age / 0.35f, 0, 1);
            // Full width at 0 s, nothing at 0.175 s and full again at 0.35 s.
            var w = MathF.Abs(MathF.Cos(flip * MathF.PI)) * Card.Width;
            var r = Rect.Centered(CardAt.Center, Math.Max(w, 2), Card.Height);
            // The sides swap when the card is at its narrowest, so the change isn't seen.
            if (flip < 0.5f)
            {
                Back(c, r);
            }
            else
            {
                Front(c, r, rewind, age);
            }
        }
    }

    private static void Back(ICanvas c, Rect r)
    {
        // Nearly edge-on, the card is too thin to show its pattern, so it is skipped.
        if (r.Width < 4)
        {
            return;
        }
        Paint.Panel(c, r, 26, Rgba.Hex(0x6A1B9A), Palette.Gold);
        c.FillRoundedRect(r.Inflate(-14), 18, Rgba.Hex(0x4A148C));
        var o = r.Center;
        var k = r.Width / Card.Width;
        Paint.Star(c, o, 90 * k, 60 * k, 10, 0, Palette.Gold.WithAlpha(0.35f));
        c.FillCircle(o, 56 * k, Palette.Gold);
        c.FillCircle(o, 48 * k, Rgba.Hex(0x4A148C));
        // A rewind sign: two arrows turning back.
        c.FillTriangle(o + new Vector2(-30 * k, 0), o + new Vector2(-4 * k, -18 * k), o + new Vector2(-4 * k, 18 * k), Palette.Gold);
        c.FillTriangle(o + new Vector2(-4 * k, 0), o + new Vector2(22 * k, -18 * k), o + new Vector2(22 * k, 18 * k), Palette.Gold);
        Paint.LabelCentered(c, "REWIND", o + new Vector2(0, 100 * k), 30 * k, Palette.Gold);
    }

    private static void Front(ICanvas c, Rect r, RewindManager rewind, float age)
    {
        var card = rewind.Current;
        var good = rewind.happyFace;
        var accent = good ? Palette.Good : Palette.Danger;
        var k = r.Width / Card.Width;
        Paint.Panel(c, r, 26, Rgba.Hex(0xFFF8E7), accent);
        var header = new Rect(r.X, r.Y, r.Width, 84);
        c.FillRoundedRect(header, 26, accent.Darker(0.15f));
        // Covers the lower 28 units of the header, squaring off its rounded bottom corners where
        // it meets the card's body.
        c.FillRect(new Rect(r.X, r.Y + 56, r.Width, 28), accent.Darker(0.15f));
        Paint.LabelCentered(c, "REWIND CARD", new Vector2(r.Center.X, r.Y + 42), 30 * k, Rgba.White);
        // Below 240 units wide just the header is drawn, as the story would be wrapped into a
        // sliver. The rest appears about 0.25 s after opening.
        if (k < 0.6f)
        {
            return;
        }

        var face = new Vector2(r.Center.X, r.Y + 160);
        Face(c, face, 52, good, rewind.faceIndex, age);

        var ink = Rgba.Hex(0x2A2F45);
        var lines = new List<string>();
        // Lines are measured at size 24 but drawn at 22, which leaves some slack at the sides. The
        // width is the current one, so breaks can shift until the flip ends.
        lines.AddRange(Wrap(c, rewind.story1, 24, r.Width - 60));
        if (rewind.story2.Length > 0)
        {
            lines.AddRange(Wrap(c, rewind.story2, 24, r.Width - 60));
        }
        var y = r.Y + 236;
        // Five lines, 28 apart, put the last at 348 from the card's top, clear of the badge at
        // 402. Further lines are not drawn.
        foreach (var line in lines.Take(5))
        {
            c.Text(line, new Vector2(r.Center.X, y), 22, ink, TextAlign.Center);
            y += 28;
        }

        var badge = new Vector2(r.Center.X, r.Bottom - 118);
        // One badge at most: a power comes before a free hit, and a free hit before a move.
        if (rewind.powerImageVisible)
        {
            PowerChip(c, badge, card.isplusone ? 0 : 1, 34);
            Paint.Label(c, (good ? "+1 " : "Opponent +1 ") + (card.isplusone ? PowerNames.PlusOne : PowerNames.Shield), badge + new Vector2(0, 40), 18, ink);
        }
        else if (rewind.freeHitBadge)
        {
            var pill = Rect.Centered(badge, 170, 50);
            Paint.Panel(c, pill, 25, Rgba.Hex(0x2E7D32), Rgba.White);
            Paint.LabelCentered(c, "FREE HIT", pill.Center, 24, Rgba.White);
        }
        else if (card.ismovement)
        {
            Paint.LabelCentered(c, StepsText(card.steps, good), badge, 30, accent.Darker(0.2f));
        }
        Paint.LabelCentered(c, rewind.reactionText, new Vector2(r.Center.X, r.Bottom - 40), 24, accent.Darker(0.25f));
    }

    /// <summary>The card's move in words: "1 box for you", "3 boxes for them".</summary>
    internal static string StepsText(int steps, bool good)
    {
        // The sign is dropped, so -3 on a bad card reads "3 boxes for them".
        var n = Math.Abs(steps);
        return NumberText.Of(n) + (n == 1 ? " box" : " boxes") + (good ? " for you" : " for them");
    }

    /// <summary>
    /// Fills each line greedily, word by word. A word wider than the line is kept whole on a line
    /// of its own, and blank text gives no lines.
    /// </summary>
    private static IEnumerable<string> Wrap(ICanvas c, string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && c.MeasureText(next, size).X > width)
            {
                yield return line;
                line = word;
            }
            else
            {
                line = next;
            }
        }
        if (line.Length > 0)
        {
            yield return line;
        }
    }

    private static void Face(ICanvas c, Vector2 o, float r, bool happy, int variant, float age)
    {
        var bob = MathF.Sin(age * 5) * 3;
        o += new Vector2(0, bob);
        // The emoji faces: happy ones for a good card, sad ones for a bad card.
        int[] happyFaces = [0, 1, 3, 4];
        int[] sadFaces = [6, 7, 5, 8];
        var set = happy ? happyFaces : sadFaces;
        // Wraps the index into the set of four: variant 5 picks entry 1, which is emoji 1 when
        // happy and 7 when sad.
        EmojiArt.Draw(c, set[Math.Abs(variant) % set.Length], o, r);
    }

    /// <summary>The picture of a power: 0 plus one, 1 shield, 2 the super power.</summary>
    public static void PowerChip(ICanvas c, Vector2 o, int power, float r, float opacity = 1f)
    {
        var face = power switch { 0 => Rgba.Hex(0x2E7D32), 1 => Rgba.Hex(0x1565C0), _ => Rgba.Hex(0x8E24AA) };
        c.FillCircle(o + new Vector2(0, r * 0.1f), r, Rgba.Black.WithAlpha(0.3f * opacity));
        c.FillCircle(o, r, face.Darker(0.3f).Faded(opacity));
        c.FillCircle(o, r * 0.9f, face.Faded(opacity));
        var ink = Rgba.White.Faded(opacity);
        switch (power)
        {
            case 0:
                // The text never goes below size 12, so it stays readable on a small chip.
                Paint.LabelCentered(c, "+1", o, MathF.Max(12, r * 0.75f), ink);
                break;
            case 1:
                // The shield's points are laid out for a radius of 34 and scaled from there, as is
                // the picture in the default case.
                var s = r / 34f;
                Span<Vector2> p = [o + new Vector2(-13 * s, -13 * s), o + new Vector2(13 * s, -13 * s), o + new Vector2(13 * s, 2 * s), o + new Vector2(0, 16 * s), o + new Vector2(-13 * s, 2 * s)];
                c.FillPolygon(p, ink);
                break;
            default:
                var b = r / 34f;
                // Two triangles overlap between -2 and 3 in height, making one unbroken bolt.
                c.FillTriangle(o + new Vector2(4 * b, -17 * b), o + new Vector2(-10 * b, 3 * b), o + new Vector2(2 * b, 3 * b), ink);
                c.FillTriangle(o + new Vector2(-2 * b, -2 * b), o + new Vector2(10 * b, -2 * b), o + new Vector2(-4 * b, 17 * b), ink);
                break;
        }
    }
}
