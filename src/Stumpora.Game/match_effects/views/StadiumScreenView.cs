/*
 * Draws the stadium's big screen, choosing one programme each frame and clipping it to the
 * screen's rectangle. A milestone announcement comes first, then the live camera, then the ticker,
 * and the advert when none of these applies. The programmes keep no state: they work out their
 * motion from the time passed to them, which is the announcement's age for a milestone and the
 * clip time for the others.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The big screen in the stands: the advert loop, the milestone clips, or the milestone camera live.</summary>
public sealed class StadiumScreenView : MatchView
{
    [Resolved] private SmdManager? _smdManager { get; set; }
    /// <summary>
    /// Optional: without it the milestone clip never plays, but the other programmes still do.
    /// </summary>
    [Resolved] private Announcements? _announcements { get; set; }

    private Rect Screen => Hud.StadiumScreen;

    // In the stands: behind the board when the camera comes close.
    public StadiumScreenView() => DrawOrder = -50;

    protected override void DrawView(ICanvas c)
    {
        // A layout that gives the screen no width turns the view off, frame and post included.
        if (_smdManager is not { } smd || Screen.Width <= 0)
        {
            return;
        }
        var frame = Screen.Inflate(5);
        c.FillRect(new Rect(frame.Center.X - 4, frame.Bottom, 8, 16), Rgba.Hex(0x2A3350));
        c.FillRoundedRect(frame, 8, Rgba.Hex(0x0A0F1E));
        c.StrokeRoundedRect(frame, 8, 2, Rgba.Hex(0x3E4A70));
        // The programmes slide and scroll past the edges, so they need this clip. The finally
        // block removes it even if drawing throws, so it can't leak into later drawing.
        c.PushClip(Screen);
        try
        {
            c.FillRect(Screen, Rgba.Hex(0x060B1A));
            var t = (float)smd.ClipTime;
            var anim = State.Effects;
            // The milestone clip belongs to the milestone's announcement: it plays when that comes on, not under another banner.
            if (_announcements?.Current is { Kind: AnnouncementKind.Milestone } milestone)
            {
                // A text other than "100" is titled a half century.
                Milestone(c, milestone.Text, milestone.Text == "100" ? "CENTURY" : "HALF CENTURY", _announcements.Age);
            }
            else if (smd.showingPlayer && anim.milestoneCameraVisible && anim.milestonePiece is { } piece)
            {
                Live(c, piece, anim.cameraSmd?.size ?? 1f, t);
            }
            else if (smd.vp == SmdManager.preordervideo)
            {
                Ticker(c, t);
            }
            else
            {
                Advert(c, t);
            }
            // Scan lines make it read as a screen.
            for (var y = Screen.Y; y < Screen.Bottom; y += 4)
            {
                // Drawn after the programme, so the lines lie over it.
                c.FillRect(new Rect(Screen.X, y, Screen.Width, 1), Rgba.Black.WithAlpha(0.18f));
            }
        }
        finally
        {
            c.PopClip();
        }
    }

    private void Advert(ICanvas c, float t)
    {
        var o = Screen.Center;
        // The title slides in from 200 units to the right and arrives after two thirds of a
        // second.
        var slide = Math.Min(1f, t * 1.5f);
        Paint.Title(c, "STUMPORA", new Vector2(o.X + ((1 - slide) * 200), o.Y - 10), 32, Palette.Gold);
        Paint.LabelCentered(c, "the dice cricket race", o + new Vector2(0, 22), 13, Rgba.White.WithAlpha(slide));
        var bounce = MathF.Abs(MathF.Sin(t * 4)) * 26;
        var ball = new Vector2(Screen.X + 20 + ((t * 60) % (Screen.Width - 40)), Screen.Bottom - 10 - bounce);
        c.FillCircle(ball, 6, Palette.Leather);
        c.Line(ball - new Vector2(4, 0), ball + new Vector2(4, 0), 1, Rgba.White.WithAlpha(0.7f));
    }

    private void Ticker(ICanvas c, float t)
    {
        const string text = "ROLL THE DIE  *  DODGE THE WICKETS  *  HIT A CENTURY  *  ";
        var width = c.MeasureText(text, 20).X;
        // Shifts left by less than one text width, then jumps back by exactly one. As the copies
        // are identical and one width apart, the jump isn't visible.
        var x = Screen.X - ((t * 70) % width);
        for (var k = 0; k < 3; k++)
        {
            c.Text(text, new Vector2(x + (k * width), Screen.Y + 12), 20, Palette.Gold);
        }
        var teams = Teams.All;
        for (var i = 0; i < Math.Min(5, teams.Count); i++)
        {
            var phase = (t * 0.8f) + i;
            TeamBadge.Draw(c, teams[i], new Vector2(Screen.X + 26 + (i * 42), Screen.Bottom - 22 + (MathF.Sin(phase * 3) * 3)), 13);
        }
    }

    private void Milestone(ICanvas c, string number, string title, float t)
    {
        var o = Screen.Center;
        Paint.Star(c, o, 110, 70, 16, t * 1.5f, Palette.Gold.WithAlpha(0.35f));
        var pulse = 1 + (0.08f * MathF.Sin(t * 12));
        Paint.Title(c, number, o - new Vector2(0, 8), 48 * pulse, Rgba.White);
        Paint.LabelCentered(c, title, o + new Vector2(0, 28), 14, Palette.Gold);
    }

    private void Live(ICanvas c, Match.Player piece, float size, float t)
    {
        var o = Screen.Center + new Vector2(0, 8);
        // A smaller camera size means a closer view: size 1 gives 1 and a face radius of 52, size
        // 6.32 gives 0.2 and a radius of 28.
        var close = Math.Clamp(1.2f - (size / 6.32f), 0.2f, 1f);
        var team = Teams.At(piece.teamNo);
        c.FillRectGradient(Screen, Palette.GrassLight, Palette.GrassDark);
        Avatars.Face(c, piece.playerNo, team, o, 22 + (30 * close));
        // Blinks on the view's own clock rather than the clip time.
        c.FillCircle(new Vector2(Screen.X + 12, Screen.Y + 12), 4, Palette.Danger.WithAlpha(0.5f + (0.5f * MathF.Sin(Now * 8))));
        c.Text("LIVE", new Vector2(Screen.X + 20, Screen.Y + 5), 12, Rgba.White);
    }
}
