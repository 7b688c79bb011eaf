/*
 * Draws the end-of-match result over the whole window, in two stages picked by
 * ui.gameCompletePanel. Update stamps the moment a result appears, and the drawing derives its
 * motion from the time since then, so no animation state is stored between frames. First the badge
 * shows alone over a darkened screen; then the card grows in with the badge on its top edge, the
 * scores, the coins and a hint line. Position and card size come from ResultLayout, which also
 * places the buttons, so vertical offsets here and there must stay in step.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The result screen: the win, lose or draw badge, the result text, both scores and the coins won.</summary>
public sealed class ResultView : MatchView
{
    /// <summary>
    /// NaN stands for no result on show. Test it with double.IsNaN, since NaN never equals itself.
    /// </summary>
    private double _shownAt = double.NaN;

    public ResultView() => DrawOrder = 300;

    /// <summary>Seconds the result has been shown (0 before the match ends).</summary>
    public float ShownFor => double.IsNaN(_shownAt) ? 0f : (float)(Time.Time - _shownAt);

    /// <summary>
    /// Stamps the time once, on the first update that sees a result, and clears it when the result
    /// goes, so the next result starts its animation from zero.
    /// </summary>
    protected override void Update()
    {
        if (State.Ui.result is null)
        {
            _shownAt = double.NaN;
        }
        else if (double.IsNaN(_shownAt))
        {
            _shownAt = Time.Time;
        }
    }

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        if (s.Ui.result is not { } result)
        {
            return;
        }
        var ui = s.Ui;
        // The fade is complete after a third of a second: at 0.1 s the opacity is 0.3.
        var o = Math.Clamp(ShownFor * 3f, 0f, 1f);
        c.FillRect(new Rect(0, 0, c.Size.X, c.Size.Y), Rgba.Hex(0x050A18).WithAlpha(0.8f * o));
        // The outcome is matched by its exact text, and a value other than "Win" or "Draw" shows
        // as a loss.
        var (word, colour) = result.playerAnim switch
        {
            "Win" => ("YOU WIN", Palette.Good),
            "Draw" => ("DRAW", Palette.Gold),
            _ => ("YOU LOSE", Palette.Danger),
        };
        // A draw counts as won here, so it gets the badge's rays and can show a prize; the
        // confetti is for a win alone.
        var won = result.playerAnim is "Win" or "Draw";
        var center = ResultLayout.Center(c.Size);
        if (result.playerAnim == "Win")
        {
            Confetti(c, ShownFor, o);
        }
        if (!ui.gameCompletePanel)
        {
            // First the badge alone, growing in the middle of the screen (the draw badge keeps its own size).
            var k = result.playerAnim == "Draw" ? 1.2f : ui.badgeScale / UIController.BadgeScale * 1.5f;
            // Until this flag is set the darkened screen, and the confetti of a win, show without
            // a badge.
            if (ui.GameStatusWinOrLose)
            {
                Badge(c, result.playerAnim, word, colour, won, center, k, ShownFor, 1f);
            }
            return;
        }
        // The card's own clock starts BadgeSeconds after the result, so the panel flag has to come
        // on at about that time for the growth to be seen from its start.
        var age = ShownFor - UIController.BadgeSeconds;
        var grow = Paint.BackOut(age * 2.5f);
        // Just the height grows, about a fixed centre, so the top edge rises as the card opens.
        // What is placed from card.Y rides up with it at fixed offsets.
        var card = Rect.Centered(center, ResultLayout.CardWidth, ResultLayout.CardHeight * grow);
        Paint.Panel(c, card, 30, Palette.PanelLight, colour, o);
        // The medal's centre is 20 below the top edge and its radius is 78, so at full size it
        // stands 58 above the card.
        Badge(c, result.playerAnim, word, colour, won, new Vector2(center.X, card.Y + 20), grow, age, o);

        Paint.LabelCentered(c, result.status, new Vector2(center.X, card.Y + 150), 26, Rgba.White, o);

        var score = s.Score;
        // Rows are measured from the card's top: scores 190 to 320, coins 338 to 390, then the
        // buttons from ResultLayout at 402. Making a row taller means moving those below it, in
        // both classes.
        var box = new Rect(card.X + 28, card.Y + 190, card.Width - 56, 130);
        c.FillRoundedRect(box, 18, Rgba.Hex(0x0A1128).Faded(o));
        // Wickets lost are worked out from health: a player with 1 left shows 2 wickets.
        Side(c, ui.player1Name, ui.player1Avatar + 1, ui.teamLogo1, ui.p1StateScore, 3 - s.Players.player1.health, new Vector2(box.X + (box.Width * 0.25f), box.Y + 14), o);
        Side(c, ui.player2Name, ui.player2Avatar + 2, ui.teamLogo2, ui.p2StateScore, 3 - s.Players.player2.health, new Vector2(box.X + (box.Width * 0.75f), box.Y + 14), o);
        Paint.LabelCentered(c, "v", new Vector2(box.Center.X, box.Y + 50), 22, Palette.TextDim, o);
        Paint.LabelCentered(c, ui.oversTextComplete + " ov", new Vector2(box.Center.X, box.Y + 80), 14, Palette.TextDim, o);

        var coinsRow = new Rect(card.X + 90, card.Y + 338, card.Width - 180, 52);
        c.FillRoundedRect(coinsRow, 26, Rgba.Hex(0x2A1F05).Faded(o));
        c.StrokeRoundedRect(coinsRow, 26, 2, Palette.Gold.Faded(o));
        Paint.Coin(c, new Vector2(coinsRow.X + 30, coinsRow.Center.Y), 16, o);
        // A prize line takes precedence over the coin count. Both wait for winCoinTextVisible;
        // until then a winner sees "Prize", while a loser gets the consolation text throughout.
        if (ui.PrizeLine.Length > 0 && won && ui.winCoinTextVisible)
        {
            Paint.LabelCentered(c, ui.PrizeLine, new Vector2(coinsRow.Center.X + 16, coinsRow.Center.Y), 18, Palette.Gold, o);
        }
        else if (ui.winCoinTextVisible && won)
        {
            Paint.Title(c, "+" + NumberText.Of(ui.playerWinCoin), new Vector2(coinsRow.Center.X + 16, coinsRow.Center.Y), 28, Palette.Gold, o);
            if (ui.coinFlying)
            {
                for (var i = 0; i < 6; i++)
                {
                    // Each coin loops in 0.625 s (1 / 1.6), a sixth of a loop apart from the next:
                    // at age 0 coin 3 is already halfway.
                    var t = ((age * 1.6f) + (i / 6f)) % 1f;
                    var from = new Vector2(center.X + ((i - 2.5f) * 50), card.Y + 150);
                    // The target is the centre of the still coin in the row, so moving that coin
                    // means moving this point too. Opacity falls towards half on the way.
                    Paint.Coin(c, Vector2.Lerp(from, new Vector2(coinsRow.X + 30, coinsRow.Center.Y), t), 9, o * (1 - (t * 0.5f)));
                }
            }
        }
        else
        {
            Paint.LabelCentered(c, won ? "Prize" : "Better luck next time", new Vector2(coinsRow.Center.X + 16, coinsRow.Center.Y), 17, Palette.TextDim, o);
        }

        if (ui.RematchNote.Length > 0)
        {
            // The rematch offer and its outcome take the hint's place: they say what comes next.
            Paint.LabelCentered(c, ui.RematchNote, new Vector2(center.X, card.Bottom - 24), 17, Palette.Gold, o);
        }
        else if (ui.coinCountDone)
        {
            // Swings between 0.2 and 1, so the hint never vanishes completely.
            var blink = 0.6f + (0.4f * MathF.Sin(age * 4));
            Paint.LabelCentered(c, "or press Enter", new Vector2(center.X, card.Bottom - 24), 16, Rgba.White, o * blink);
        }
    }

    // Paper that falls from above the window, each piece swaying and fluttering on its own phase.
    private static void Confetti(ICanvas c, float age, float o)
    {
        var size = c.Size;
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var a = Hash(i, 1);
            var speed = 70 + (Hash(i, 2) * 110);
            // Each piece starts up to one window height late, which spreads the first fall instead
            // of dropping a single row.
            var fall = (age * speed) - (Hash(i, 3) * size.Y);
            if (fall < 0)
            {
                continue;
            }
            // Wraps over the window height plus 40, from 20 above the top to 20 below the bottom,
            // so the jump back happens out of sight.
            var y = (fall % (size.Y + 40)) - 20;
            var x = (a * size.X) + (MathF.Sin((age * (1.5f + a)) + i) * 24);
            var spin = (age * (3 + (Hash(i, 4) * 4))) + i;
            var along = Paint.Dir(spin) * 7;
            // The half-width shrinks to nothing and back as the piece spins, which makes flat
            // paper seem to turn over.
            var across = Paint.Dir(spin + (MathF.PI / 2)) * (3.5f * MathF.Abs(MathF.Cos(spin * 1.7f)));
            var at = new Vector2(x, y);
            Span<Vector2> piece = [at - along - across, at + along - across, at + along + across, at - along + across];
            c.FillPolygon(piece, ConfettiColours[i % ConfettiColours.Length].Faded(o));
        }
    }

    private const int ConfettiPieces = 70;
    private static readonly Rgba[] ConfettiColours = [Palette.Gold, Rgba.Hex(0xFF5252), Rgba.Hex(0x40C4FF), Rgba.Hex(0x69F0AE), Rgba.Hex(0xE040FB), Rgba.White];

    // A fixed pseudo-random share in [0, 1) for piece i: the same every frame, with nothing to keep.
    private static float Hash(int i, int salt)
    {
        // Relies on unchecked integer wrap-around: from i = 6 the first product already exceeds
        // int.MaxValue.
        var h = (uint)((i * 374761393) + (salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, which a float holds exactly, so the largest share stays below 1.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Sizes and offsets scale with grow about the badge's centre, so both stages share this
    /// drawing. The age turns the rays and nothing else.
    /// </summary>
    private static void Badge(ICanvas c, string anim, string word, Rgba colour, bool won, Vector2 badge, float grow, float age, float o)
    {
        // The badge: a rayed medal with the outcome.
        if (won)
        {
            Paint.Star(c, badge, 110 * grow, 80 * grow, 18, age * 0.4f, colour.WithAlpha(0.25f * o));
        }
        c.FillCircle(badge + new Vector2(0, 5), 78 * grow, Rgba.Black.WithAlpha(0.4f * o));
        c.FillCircle(badge, 78 * grow, Rgba.White.Faded(o));
        c.FillCircle(badge, 70 * grow, colour.Faded(o));
        c.FillCircle(badge, 58 * grow, colour.Darker(0.25f).Faded(o));
        // Raised by 6 to leave room for the banner, whose top edge lies 47 below the centre at
        // full size.
        DrawBadgeIcon(c, anim, badge - new Vector2(0, 6 * grow), grow, o);
        var banner = Rect.Centered(badge + new Vector2(0, 70 * grow), 250 * grow, 46 * grow);
        Paint.Panel(c, banner, 14 * grow, colour.Darker(0.1f), Rgba.White.WithAlpha(0.7f), o);
        Paint.Title(c, word, banner.Center, 30 * grow, Rgba.White, o);
    }

    private static void DrawBadgeIcon(ICanvas c, string anim, Vector2 at, float grow, float o)
    {
        var ink = Rgba.White.Faded(o);
        switch (anim)
        {
            case "Win":
                // A trophy cup.
                c.FillRing(at - new Vector2(0, 4 * grow), 0, 26 * grow, 90, 270, ink);
                // Ends 4 above the icon's centre, level with the middle of the bowl's ring, so the
                // rim and the bowl join without a gap.
                c.FillRect(new Rect(at.X - (26 * grow), at.Y - (20 * grow), 52 * grow, 16 * grow), ink);
                c.FillRing(at - new Vector2(26 * grow, 10 * grow), 6 * grow, 11 * grow, 180, 360, ink);
                c.FillRing(at + new Vector2(26 * grow, -10 * grow), 6 * grow, 11 * grow, 0, 180, ink);
                c.FillRect(new Rect(at.X - (5 * grow), at.Y + (20 * grow), 10 * grow, 12 * grow), ink);
                c.FillRoundedRect(new Rect(at.X - (18 * grow), at.Y + (30 * grow), 36 * grow, 9 * grow), 3, ink);
                break;
            case "Draw":
                c.FillRoundedRect(Rect.Centered(at - new Vector2(0, 9 * grow), 50 * grow, 10 * grow), 4, ink);
                c.FillRoundedRect(Rect.Centered(at + new Vector2(0, 9 * grow), 50 * grow, 10 * grow), 4, ink);
                break;
            default:
                // Stumps knocked over.
                CrashIcons.Icon(c, "Bowled", at, 30 * grow, ink);
                break;
        }
    }

    /// <summary>
    /// The top point is the middle of the player's column, not a left corner; face, name and score
    /// are stacked down from it.
    /// </summary>
    private static void Side(ICanvas c, string name, int avatar, int logo, int runs, int wickets, Vector2 top, float o)
    {
        var team = Teams.At(logo);
        Avatars.Face(c, avatar, team, top + new Vector2(0, 28), 26, o);
        Paint.Label(c, name, top + new Vector2(0, 58), 15, Rgba.White, TextAlign.Center, o);
        Paint.Label(c, NumberText.Of(runs) + "/" + NumberText.Of(wickets), top + new Vector2(0, 78), 30, Palette.Gold, TextAlign.Center, o, TextFace.Display);
    }
}
