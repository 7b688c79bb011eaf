/*
 * Holds four short lessons as data: title, caption, length in frames and the method that paints
 * the scene. Draw turns a frame number into a fraction t of the loop and hands it to that method,
 * which works out positions and effects from t and the box alone. Nothing is kept between frames,
 * so they can be drawn in any order.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>A how-to-play clip: a short loop drawn by code, with its caption.</summary>
public sealed record HowToPlayClip(string Title, string Caption, int FrameCount, Action<ICanvas, Rect, float> Scene)
{
    /// <summary>
    /// At this rate a 90-frame clip lasts 3 seconds.
    /// </summary>
    public const int FramesPerSecond = 30;

    public static readonly IReadOnlyList<HowToPlayClip> All =
    [
        new("Roll the die", "Each roll is a ball. Your piece hops that many boxes, and the boxes are your runs.", 90, RollAndHop),
        new("Mind the crash points", "End a move on a crash point and you lose a wicket. Three wickets and the match is over.", 90, CrashPoint),
        new("Rewind cards", "A five draws a rewind card: a move, a free hit or a power, for you or against you.", 90, RewindCard),
        new("Use your powers", "After the first over: +1 moves one more box, the shield protects you, lightning strikes your rival.", 90, Powers),
    ];

    /// <summary>
    /// The cast keeps the division fractional: frame 45 of 90 gives 0.5. Wrapping the frame at the
    /// loop's end is left to the caller.
    /// </summary>
    public void Draw(ICanvas c, Rect r, int frame) => Scene(c, r, frame / (float)FrameCount);

    private static void Stage(ICanvas c, Rect r)
    {
        c.FillRoundedRect(r, 18, Palette.GrassDark);
        for (var i = 0; i < 5; i++)
        {
            c.FillRect(new Rect(r.X, r.Y + (i * r.Height / 5), r.Width, r.Height / 10), Palette.GrassLight.WithAlpha(0.35f));
        }
    }

    /// <summary>
    /// Six tiles span five gaps between margins of 40: in a 440-wide box they sit 72 apart, from x
    /// 40 to 400.
    /// </summary>
    private static Vector2 Tile(Rect r, int i) => new(r.X + 40 + (i * ((r.Width - 80) / 5)), r.Y + (r.Height * 0.68f));

    private static void Tiles(ICanvas c, Rect r, int crashAt = -1)
    {
        for (var i = 0; i < 6; i++)
        {
            var at = Tile(r, i);
            c.FillEllipse(at + new Vector2(0, 6), 30, 12, Palette.TileSideLeft);
            c.FillEllipse(at, 30, 12, i == crashAt ? Palette.TileCrash : (i % 2 == 0 ? Palette.TileA : Palette.TileB));
            Paint.LabelCentered(c, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), at, 16, Palette.TileNumber);
        }
    }

    private static void Piece(ICanvas c, Vector2 feet, int team = 0) => PieceArt.Token(c, Teams.At(team), feet, 0.8f, 0.8f);

    private static void RollAndHop(ICanvas c, Rect r, float t)
    {
        Stage(c, r);
        Tiles(c, r);
        var dieAt = new Vector2(r.Right - 60, r.Y + 60);
        if (t < 0.3f)
        {
            DieArt.Tumbling(c, 3, dieAt, 26, t * 40);
        }
        else
        {
            DieArt.Resting(c, 3, dieAt, 26);
        }
        // Three hops run from t 0.3, when the die comes to rest, to 0.9; the clamp holds the piece
        // still before and after. At t 0.6 hop is 1.5, halfway from tile index 1 to 2.
        var hop = Math.Clamp((t - 0.3f) / 0.6f * 3, 0, 3);
        var from = (int)Math.Floor(hop);
        var k = hop - from;
        // The factor 4k(1 - k) is 0 at both ends and 1 midway, so a hop peaks 30 up and lands on
        // the tile. Once hop reaches 3, Min keeps the target at index 3.
        var pos = Vector2.Lerp(Tile(r, from), Tile(r, Math.Min(3, from + 1)), k) - new Vector2(0, 30 * 4 * k * (1 - k));
        Piece(c, pos);
    }

    private static void CrashPoint(ICanvas c, Rect r, float t)
    {
        Stage(c, r);
        Tiles(c, r, crashAt: 2);
        CrashIcons.Icon(c, CrashKinds.RunOut, Tile(r, 2) - new Vector2(0, 44), 18, Rgba.White);
        // Two hops fill the first half, landing on the crash tile at t 0.5, just before the burst
        // at 0.55.
        var hop = Math.Clamp(t / 0.5f * 2, 0, 2);
        var from = (int)Math.Floor(hop);
        var k = hop - from;
        Piece(c, Vector2.Lerp(Tile(r, from), Tile(r, Math.Min(2, from + 1)), k) - new Vector2(0, 30 * 4 * k * (1 - k)));
        if (t > 0.55f)
        {
            // Runs from 0 to 1 over the rest of the loop: the circle grows from 20 to 60 while its
            // alpha falls from 0.6 to 0.
            var burst = (t - 0.55f) / 0.45f;
            c.FillCircle(Tile(r, 2) - new Vector2(0, 20), 20 + (40 * burst), Palette.Danger.WithAlpha(0.6f * (1 - burst)));
            Paint.LabelCentered(c, "WICKET!", new Vector2(r.Center.X, r.Y + 50), 30, Palette.Gold, 1 - (burst * 0.3f));
        }
    }

    private static void RewindCard(ICanvas c, Rect r, float t)
    {
        Stage(c, r);
        var flip = Math.Clamp(t / 0.4f, 0, 1);
        // The cosine imitates a turn by width: 150 at flip 0, down to the floor of 12 edge-on at
        // 0.5, and 150 again at 1, reached at t 0.4.
        var card = Rect.Centered(r.Center, 150 * Math.Max(0.08f, Math.Abs(MathF.Cos(flip * MathF.PI))), 200);
        var front = flip > 0.5f;
        c.FillRoundedRect(card.Offset(new Vector2(0, 6)), 16, Rgba.Black.WithAlpha(0.35f));
        c.FillRoundedRect(card, 16, front ? Rgba.Hex(0xFFF4D6) : Palette.PanelStroke);
        // The writing waits until the new face is wider than 60; until then the five still shows,
        // even on the front colour.
        if (front && card.Width > 60)
        {
            Paint.LabelCentered(c, "FREE HIT", card.Center - new Vector2(0, 40), 22, Palette.DangerDeep);
            Paint.LabelCentered(c, "No-ball!", card.Center, 18, Rgba.Hex(0x1C2A21));
            Paint.LabelCentered(c, "+3", card.Center + new Vector2(0, 44), 30, Palette.GoldDeep);
        }
        else
        {
            DieArt.Resting(c, 5, card.Center, 24);
        }
    }

    private static void Powers(ICanvas c, Rect r, float t)
    {
        Stage(c, r);
        Tiles(c, r);
        Piece(c, Tile(r, 1), 0);
        Piece(c, Tile(r, 4), 3);
        for (var k = 0; k < 3; k++)
        {
            MenuArt.Power(c, k + 1, new Vector2(r.X + 60 + (k * 70), r.Y + 50), 20);
        }
        // The strike and the shield take turns: the bolt ends at 0.75, where the shield starts.
        if (t > 0.35f && t < 0.75f)
        {
            var a = Tile(r, 1) - new Vector2(0, 40);
            var b = Tile(r, 4) - new Vector2(0, 40);
            var mid = Vector2.Lerp(a, b, 0.5f) - new Vector2(0, 40);
            c.Line(a, mid, 5, Palette.Gold);
            c.Line(mid, b, 5, Palette.Gold);
            c.FillCircle(b, 18, Rgba.White.WithAlpha(0.8f));
        }
        if (t >= 0.75f)
        {
            PieceArt.Shield(c, Tile(r, 1) - new Vector2(0, 30), 1, t * 4);
        }
    }
}
