/*
 * Draws in two passes: the static PaintStill lays down the panel, the frames and their fixed
 * captions, and DrawView puts the changing figures over them from the match state. Both place
 * things from the same HudLayout rectangles, so a frame moved in one pass must move in the other
 * or its figures land beside it. DrawView lights the area of the side to move before anything
 * else, so that the faces, digits and chips lie over the glow. Sides are numbered 1 and 2
 * throughout.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The top bar: both players with their timer rings, names and badges, the scoreboard with its ball lamps, and the prize.</summary>
public sealed class TopBarView : MatchView
{
    /// <summary>
    /// One picture per side, kept between draws and indexed by side - 1.
    /// </summary>
    private readonly FacePicture[] _faces = [new(), new()];

    /// <summary>
    /// Lower than the tutorial's 1100, so a lesson's darkening covers the bar.
    /// </summary>
    public TopBarView() => DrawOrder = 100;

    /// <summary>
    /// The bar's still parts (its panel, the scoreboard's and the prize's frames): the stadium
    /// paints them into its own picture, so each of their pixels is filled once a frame.
    /// </summary>
    public static void PaintStill(ICanvas c, HudLayout hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        Paint.Panel(c, hud.TopBar, 22, Palette.Panel, Palette.PanelStroke);
        ScoreboardFrame(c, hud.Scoreboard);
        PrizeFrame(c, hud.PrizePill);
    }

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        var bar = Hud.TopBar;
        // The frames never change: they are in the stadium's picture, the live parts drawn over them.
        // The side to move is lit, the other dimmed.
        var lit = s.Timer.litSide;
        // Side 1 takes the left half. Any other value takes the right half, which goes unused
        // unless the side is 2, because of the check before the fill.
        var half = new Rect(lit == 1 ? bar.X : bar.Center.X, bar.Y, bar.Width / 2, bar.Height);
        if (Hud.IsLandscape && Hud.TopBar.Height > 300)
        {
            // In the column the sides sit side by side under the scoreboard: light the player's own place.
            var avatar = lit == 1 ? Hud.Avatar1 : Hud.Avatar2;
            // Centred across the avatar, from 50 above its middle to 110 below, which takes in the
            // name and stumps under the face.
            half = new Rect(avatar.X - 66, avatar.Y - 50, 132, 160);
        }
        if (lit is 1 or 2)
        {
            c.FillRoundedRect(half.Inflate(-4), 18, Rgba.Hex(0x3B5299, 60));
        }

        var ui = s.Ui;
        DrawSide(c, s, 1, Hud.Avatar1, ui.player1Name, ui.player1Avatar, ui.teamLogo1, lit == 1);
        DrawSide(c, s, 2, Hud.Avatar2, ui.player2Name, ui.player2Avatar, ui.teamLogo2, lit == 2);
        DrawScoreboard(c, s.Score, lit);
        DrawPrize(c, ui.prizeCoins);
        DrawOpponentPowers(c, s.Powers);
    }

    /// <summary>The opponent's counters: small chips that light while their power window is open.</summary>
    private void DrawOpponentPowers(ICanvas c, PowerManager powers)
    {
        // The same index picks the position and the power, so PowerOrder needs at least as many
        // entries as OpponentPowers.
        for (var i = 0; i < Hud.OpponentPowers.Length; i++)
        {
            var power = HudLayout.PowerOrder[i];
            var at = Hud.OpponentPowers[i];
            var count = powers.Count(2, power);
            var timer = powers.Timer(2, power);
            var lit = powers.player2ButtonsEnabled && count > 0;
            if (lit)
            {
                // The sine moves the glow's alpha between 0.15 and 0.55. It is drawn before the
                // chip, so only the 4 units beyond the chip's radius show as a halo.
                c.FillCircle(at, HudLayout.OpponentPowerRadius + 4, Palette.Gold.WithAlpha(0.35f + (0.2f * MathF.Sin(Now * 6))));
            }
            RewindCardView.PowerChip(c, at, i, HudLayout.OpponentPowerRadius, count > 0 ? 1f : 0.45f);
            if (timer.powerImageVisible)
            {
                // An inner radius of 0 makes the ring a solid wedge. It shrinks as powerImage
                // falls: 1 shades the whole chip, 0.25 only the arc from 270 to 360 degrees, 0
                // nothing.
                c.FillRing(at, 0, HudLayout.OpponentPowerRadius, 360 * (1 - timer.powerImage), 360, Rgba.Hex(0x05081A, 200));
            }
            var badge = at + new Vector2(9, -9);
            c.FillCircle(badge, 8.5f, Rgba.White);
            Paint.LabelCentered(c, NumberText.Of(count), badge, 12, Rgba.Hex(0x1A2242));
        }
    }

    private void DrawSide(ICanvas c, MatchViewState s, int side, Vector2 at, string name, int avatar, int logo, bool lit)
    {
        var team = Teams.At(logo);
        var r = HudLayout.AvatarRadius;
        var timer = s.Timer;
        var fill = side == 1 ? timer.playerAvatarTimerP1 : timer.playerAvatarTimerP2;
        var draining = timer.tempPlayerImage == side;
        // The power colour needs a ring that is draining, so the faint full ring of a lit side
        // that is not draining always uses the Good colour.
        var ringColour = draining && timer.powerRingRunning ? Palette.PowerRing : Palette.Good;
        var opacity = lit ? 1f : 0.55f;

        c.FillCircle(at + new Vector2(0, 3), r + 7, Rgba.Black.WithAlpha(0.4f));
        c.FillRing(at, r + 1, r + 7, 0, 360, Rgba.Hex(0x0A1128));
        if (draining)
        {
            // Under a quarter left, the ring throbs between 0.6 and full alpha. The absolute value
            // folds the sine's negative half up, giving two beats per cycle.
            var pulse = fill < 0.25f ? 0.6f + (0.4f * MathF.Abs(MathF.Sin(Now * 8))) : 1f;
            // The danger colour wins over the power colour in the last quarter. Clamping keeps the
            // sweep within one turn: a fill of 0.5 draws 180 degrees.
            c.FillRing(at, r + 1, r + 7, 0, 360 * Math.Clamp(fill, 0, 1), (fill < 0.25f ? Palette.Danger : ringColour).WithAlpha(pulse));
        }
        else if (lit)
        {
            c.FillRing(at, r + 1, r + 7, 0, 360, ringColour.WithAlpha(0.35f));
        }
        _faces[side - 1].Draw(c, s.Ui.PictureOf(side), avatar + side, team, at, r, opacity);
        // The badge's offset is mirrored: to the right of side 1's face and to the left of side
        // 2's.
        TeamBadge.Draw(c, team, at + new Vector2(side == 1 ? r * 0.85f : -r * 0.85f, r * 0.7f), 11, opacity);

        var nameAt = new Vector2(at.X, at.Y + r + 12);
        // Longer names are cut to their first 12 characters, with no ellipsis.
        var shown = name.Length > 12 ? name[..12] : name;
        Paint.Label(c, shown, nameAt, 15, Rgba.White, TextAlign.Center, opacity);
        Paint.Label(c, team.Name, nameAt + new Vector2(0, 18), 12, team.Primary.Lighter(0.45f), TextAlign.Center, opacity);

        // Wickets as three little stumps: lost ones are knocked down.
        var piece = side == 1 ? s.Players.player1 : s.Players.player2;
        for (var k = 0; k < 3; k++)
        {
            var x = at.X - 12 + (k * 12);
            // Stumps fall from the right: a health of 2 leaves the first two standing, 0 leaves
            // none, and anything above 3 still shows three.
            var standing = k < piece.health;
            // A lost stump keeps its place and size; only its colour and opacity change.
            c.FillRoundedRect(new Rect(x - 2, nameAt.Y + 36, 4, 12), 2, (standing ? Palette.Wood : Palette.Danger).Faded(opacity * (standing ? 1f : 0.8f)));
        }
    }

    // A frame's rectangle with its rim and the drop shadow below it.

    private static void ScoreboardFrame(ICanvas c, Rect board)
    {
        c.FillRoundedRect(board.Offset(new Vector2(0, 3)), 14, Rgba.Black.WithAlpha(0.4f));
        c.FillRoundedRect(board, 14, Rgba.Hex(0x0A1128));
        c.StrokeRoundedRect(board, 14, 1.5f, Palette.Gold.WithAlpha(0.55f));
        var mid = board.Center.X;
        Paint.Label(c, "RUNS", new Vector2(mid, board.Y + 5), 12, Palette.TextDim);
        Paint.Label(c, "v", new Vector2(mid, board.Y + 28), 16, Palette.TextDim);
        Paint.Label(c, "O.B", new Vector2(mid - 34, board.Y + 50), 12, Palette.TextDim);
        Paint.Label(c, "BALLS", new Vector2(mid + 34, board.Y + 50), 12, Palette.TextDim);
    }

    private void DrawScoreboard(ICanvas c, ScoreManager score, int lit)
    {
        var board = Hud.Scoreboard;
        var mid = board.Center.X;
        Digits(c, score.scoreTextP1, new Vector2(board.X + 14, board.Y + 22), lit == 1);
        // Three cells at a pitch of 26, less the 2 of gap after the last, end exactly 14 inside
        // the right edge, mirroring side 1. The sum assumes three digits.
        Digits(c, score.scoreTextP2, new Vector2(board.Right - 14 - (3 * 26) + 2, board.Y + 22), lit == 2);

        Paint.Label(c, "W " + score.wicketTextP1, new Vector2(board.X + 52, board.Y + 62), 13, Palette.Danger.Lighter(0.35f));
        Paint.Label(c, "W " + score.wicketTextP2, new Vector2(board.Right - 52, board.Y + 62), 13, Palette.Danger.Lighter(0.35f));
        Paint.Label(c, score.totalMovesText, new Vector2(mid - 34, board.Y + 64), 16, Rgba.White, TextAlign.Center, 1f, TextFace.Display);
        Paint.Label(c, score.totalBallsText, new Vector2(mid + 34, board.Y + 64), 16, Palette.Gold, TextAlign.Center, 1f, TextFace.Display);

        // The six ball lamps of the over.
        var lamps = score.TotalBallsImage;
        // Six lamps 24 apart span 120 between the outer centres, so the first sits 60 left of the
        // middle. Another lamp count would be off centre.
        var start = mid - (2.5f * 24);
        for (var i = 0; i < lamps.Length; i++)
        {
            var at = new Vector2(start + (i * 24), board.Bottom - 14);
            if (lamps[i])
            {
                c.FillCircle(at, 10, Palette.Leather.WithAlpha(0.3f));
                c.FillCircle(at, 7, Palette.Leather);
                c.Line(at + new Vector2(-5, -3), at + new Vector2(5, -3), 1.2f, Rgba.White.WithAlpha(0.7f));
                c.FillCircle(at + new Vector2(-2, -3), 2, Rgba.White.WithAlpha(0.5f));
            }
            else
            {
                c.FillCircle(at, 7, Rgba.Hex(0x2A3350));
                c.FillRing(at, 5.5f, 7, 0, 360, Rgba.Hex(0x3E4A70));
            }
        }
    }

    private static void Digits(ICanvas c, string[] digits, Vector2 at, bool lit)
    {
        // Index 0 is the units digit.
        for (var k = 0; k < digits.Length; k++)
        {
            // Cells fill from right to left: with three digits, index 0 is drawn 52 to the right
            // of the start and index 2 at the start itself.
            var cell = new Rect(at.X + ((digits.Length - 1 - k) * 26), at.Y, 24, 30);
            c.FillRoundedRect(cell, 6, lit ? Rgba.Hex(0x1E2D5C) : Rgba.Hex(0x161F3D));
            // The dark seam across the cell's middle goes down before the digit, so the digit
            // stays unbroken.
            c.FillRect(new Rect(cell.X + 2, cell.Center.Y, cell.Width - 4, 1), Rgba.Black.WithAlpha(0.35f));
            Paint.Label(c, digits[k], new Vector2(cell.Center.X, cell.Y + 4), 22, lit ? Palette.Gold : Rgba.White, TextAlign.Center, 1f, TextFace.Display);
        }
    }

    private static void PrizeFrame(ICanvas c, Rect pill)
    {
        c.FillRoundedRect(pill.Offset(new Vector2(0, 2)), pill.Height / 2, Rgba.Black.WithAlpha(0.4f));
        c.FillRoundedRect(pill, pill.Height / 2, Rgba.Hex(0x2A1F05));
        c.StrokeRoundedRect(pill, pill.Height / 2, 1.5f, Palette.Gold);
        Paint.Coin(c, new Vector2(pill.X + 18, pill.Center.Y), 11);
        Paint.Label(c, "PRIZE", new Vector2(pill.X + 34, pill.Y + 9), 12, Palette.TextDim, TextAlign.Left);
    }

    private void DrawPrize(ICanvas c, int coins)
    {
        var pill = Hud.PrizePill;
        // Right-aligned, so a longer amount grows leftwards, towards the fixed caption, and stays
        // inside the pill's right edge.
        Paint.Label(c, NumberText.Of(coins), new Vector2(pill.Right - 14, pill.Y + 6), 18, Palette.Gold, TextAlign.Right, 1f, TextFace.Display);
    }
}
