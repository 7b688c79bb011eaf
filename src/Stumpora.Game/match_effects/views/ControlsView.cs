/*
 * Draws the die, the turn hint and the power buttons from the current match state, at positions
 * taken from the HUD layout. DrawView works from back to front: the die's button, the die on top
 * of it, then the arrow and turn line, and last the powers. The panel behind them goes through the
 * static PaintStill instead, which needs only a canvas and a layout because it reads no match
 * state. Nothing here changes the match; animation comes from the clock and from timers owned by
 * the game objects.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The bottom bar: the die and its button, the turn arrow, and the three power buttons with their counts.</summary>
public sealed class ControlsView : MatchView
{
    private static readonly string[] PowerNames = Content.PowerNames.InOrder;

    public ControlsView() => DrawOrder = 100;

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        // The panel never changes: it is in the stadium's picture (see PaintStill).
        DrawDieButton(c, s);
        DrawDie(c, s.Dice);
        DrawTurnHint(c, s);
        DrawPowers(c, s.Powers);
    }

    /// <summary>The controls' panel, which never changes: the stadium paints it into its own picture.</summary>
    public static void PaintStill(ICanvas c, HudLayout hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var bar = hud.BottomBar;
        // Landscape draws a closed panel with all four corners showing; portrait falls through to
        // a bar that runs off its lower edge.
        if (hud.IsLandscape)
        {
            // A column of its own at the side, with a soft shadow under its lower edge.
            c.FillRoundedRect(new Rect(bar.X, bar.Bottom - 40, bar.Width, 44), 24, Rgba.Black.WithAlpha(0.3f));
            c.FillRoundedRect(bar, 24, Palette.Panel);
            c.StrokeRoundedRect(bar, 24, 2, Palette.PanelStroke);
            return;
        }
        c.FillRectGradient(new Rect(bar.X, bar.Y - 30, bar.Width, 30), Rgba.Transparent, Rgba.Black.WithAlpha(0.35f));
        // The extra 30 units of height exceed the corner radius of 28, so the rounded lower
        // corners fall below the bar's bottom edge and only the upper ones show within it.
        c.FillRoundedRect(new Rect(bar.X + 6, bar.Y, bar.Width - 12, bar.Height + 30), 28, Palette.Panel);
        c.StrokeRoundedRect(new Rect(bar.X + 6, bar.Y, bar.Width - 12, bar.Height + 30), 28, 2, Palette.PanelStroke);
    }

    private void DrawDieButton(ICanvas c, MatchViewState s)
    {
        var o = Hud.DieCenter;
        var r = HudLayout.DieButtonRadius;
        // The same three conditions make up pressable in DrawTurnHint. Change them together, or
        // the button may light up while the text says otherwise.
        var on = s.Ui.diceInteractable && !s.Game.gameStop && !s.Game.timeManager.held;
        if (on)
        {
            // In eighths: the soft glow looks the same, and the window redraws the button (every
            // layer under its glow) a few times a pulse instead of every frame.
            var pulse = MathF.Round((0.5f + (0.5f * MathF.Sin(Now * 5))) * 8) / 8;
            // pulse runs from 0 to 1. A sine of 0.3 gives 0.65, which rounds to 5/8, so the glow's
            // radius is 66 + 10 + 3.75 = 79.75.
            c.FillCircle(o, r + 10 + (pulse * 6), Palette.Gold.WithAlpha(0.12f + (0.1f * pulse)));
            c.FillCircle(o, r + 4, Palette.Gold.WithAlpha(0.35f));
        }
        c.FillCircle(o + new Vector2(0, 5), r, Rgba.Black.WithAlpha(0.45f));
        c.FillCircle(o, r, on ? Palette.GoldDeep : Rgba.Hex(0x2B355A));
        c.FillCircle(o, r - 5, on ? Rgba.Hex(0x3A2A08) : Rgba.Hex(0x1A2242));
        c.FillRing(o, r - 5, r - 2, 0, 360, Rgba.White.WithAlpha(on ? 0.4f : 0.12f));
    }

    private void DrawDie(ICanvas c, Dice dice)
    {
        var o = Hud.DieCenter;
        // NaN in RollStartedAt means that no roll is being animated, so the resting die is drawn
        // below.
        if (!double.IsNaN(dice.RollStartedAt))
        {
            var age = (float)(Time.Time - dice.RollStartedAt);
            // The clamp holds the last moment of the tumble if the start time stays set after the
            // animation has run out.
            var t = Math.Clamp(age / dice.rollAnimationSeconds, 0, 1);
            // The faces seen while it tumbles are only for the eye; the rules choose the real one.
            var face = 1 + (int)(Math.Abs(dice.RollStartedAt * 7) % 6);
            // The face depends only on the start time, so it stays the same for the whole roll: a
            // start at 12.5 gives 87.5, remainder 3.5, face 4.
            DieArt.Rolling(c, face, o - new Vector2(0, 6), 32, t);
            return;
        }
        var shown = dice.ShownValue;
        // A shown value of 0 has no face of its own, so the six stands in, drawn with 0.85 instead
        // of 1.
        DieArt.Resting(c, shown == 0 ? 6 : shown, o - new Vector2(0, 6), 32, shown == 0 ? 0.85f : 1f);
    }

    private void DrawTurnHint(ICanvas c, MatchViewState s)
    {
        var o = Hud.DieCenter;
        var yourTurn = s.Game.isPlayerTurn && !s.Game.gameStop;
        var pressable = s.Ui.diceInteractable && !s.Game.timeManager.held && !s.Game.gameStop;
        if (s.Ui.turnArrow && pressable)
        {
            var bob = MathF.Sin(Now * 6) * 6;
            // The bob moves the tip between 70 and 82 units above the die's centre, so it stays
            // clear of the button's radius of 66.
            var tip = o - new Vector2(0, HudLayout.DieButtonRadius + 10 + bob);
            c.FillTriangle(tip + new Vector2(0, 3), tip + new Vector2(-16, -18), tip + new Vector2(16, -18), Rgba.Black.WithAlpha(0.35f));
            c.FillTriangle(tip, tip + new Vector2(-16, -20), tip + new Vector2(16, -20), Palette.Gold);
            c.FillRect(new Rect(tip.X - 6, tip.Y - 36, 12, 17), Palette.Gold);
        }
        // A stopped game blanks the line before the turn is looked at. On the player's turn, the
        // prompt to roll appears only while the die can be pressed.
        var label = s.Game.gameStop ? "" : yourTurn ? (pressable ? "TAP OR SPACE TO ROLL" : "YOUR TURN") : "OPPONENT'S TURN";
        Paint.Label(c, label, Hud.TurnLabel, 13, yourTurn ? Palette.Gold : Palette.TextDim);
    }

    private void DrawPowers(ICanvas c, PowerManager powers)
    {
        var enabled = powers.player1ButtonsEnabled;
        // The index i also picks the button's position, colour, name and icon in Power, so those
        // lists must keep the order of PowerOrder.
        for (var i = 0; i < HudLayout.PowerOrder.Length; i++)
        {
            var power = HudLayout.PowerOrder[i];
            Power(c, i, powers.Count(1, power), enabled, powers.Timer(1, power));
        }
        if (enabled)
        {
            Paint.Label(c, "USE A POWER: 1  2  3", Hud.PowerHint, 12, Palette.Gold);
        }
    }

    private void Power(ICanvas c, int index, int count, bool enabled, ButtonTimer timer)
    {
        var o = Hud.PowerButtons[index];
        var r = HudLayout.PowerRadius;
        var cooling = timer.powerImageVisible;
        // Three things must agree: the flag shared by all the buttons, at least one power in
        // stock, and this button's own timer.
        var usable = enabled && count > 0 && timer.parentButtonRaycast;
        var face = usable ? Palette.Powers[index] : Palette.Disabled;
        // The glow's radius swings between 38 and 42: a sine of 0.6 gives 2.4, rounded to 2 and
        // halved to 1, so 41.
        if (usable)
        {
            // In half units, for the same reason as the die's glow.
            c.FillCircle(o, r + 6 + (MathF.Round(4 * MathF.Sin(Now * 6)) / 2), face.Lighter(0.3f).WithAlpha(0.35f));
        }
        c.FillCircle(o + new Vector2(0, 4), r, Rgba.Black.WithAlpha(0.4f));
        c.FillCircle(o, r, face.Darker(0.3f));
        c.FillCircle(o - new Vector2(0, 2), r - 3, face);
        c.FillEllipse(o - new Vector2(0, r * 0.45f), r * 0.6f, r * 0.25f, Rgba.White.WithAlpha(0.18f));
        var ink = usable ? Rgba.White : Rgba.Hex(0xB8BED4);
        if (cooling)
        {
            // The cooldown: a dark pie that drains clockwise, with the seconds left.
            c.FillRing(o, 0, r - 3, 360 * (1 - timer.powerImage), 360, Rgba.Hex(0x05081A, 200));
            // The rim starts at the same angle as the pie, so both drain together: a powerImage of
            // 0.25 leaves the arc from 270 to 360 degrees.
            c.FillRing(o, r - 3, r, 360 * (1 - timer.powerImage), 360, Palette.PowerRing);
            if (timer.timerTextVisible)
            {
                Paint.LabelCentered(c, timer.buttonTimerText, o, 26, Rgba.White);
            }
        }
        // While cooling, the index is replaced by -1 so that no icon is drawn under the countdown.
        switch (cooling ? -1 : index)
        {
            case -1:
                break;
            case 0:
                Paint.LabelCentered(c, "+1", o, 24, ink);
                break;
            case 1:
                ShieldIcon(c, o, ink);
                break;
            default:
                BoltIcon(c, o, ink);
                break;
        }
        // The badge sits on the button's upper right rim, about 24.5 units out each way. It is
        // drawn after the cooldown pie, so the count stays readable.
        var badge = o + new Vector2(r * 0.72f, -r * 0.72f);
        c.FillCircle(badge, 11, Rgba.White);
        c.FillCircle(badge, 9, count > 0 ? Palette.Danger : Palette.Disabled.Darker(0.3f));
        Paint.LabelCentered(c, NumberText.Of(count), badge, 12, Rgba.White);
        Paint.Label(c, PowerNames[index], o + new Vector2(0, r + 6), 12, usable ? Rgba.White : Palette.TextDim);
    }

    private static void ShieldIcon(ICanvas c, Vector2 o, Rgba ink)
    {
        Span<Vector2> p = [o + new Vector2(-13, -13), o + new Vector2(13, -13), o + new Vector2(13, 2), o + new Vector2(0, 16), o + new Vector2(-13, 2)];
        c.FillPolygon(p, ink);
        // A darker inset over the left half, ending on the centre line, gives the shield its fold.
        Span<Vector2> q = [o + new Vector2(-8, -8), o + new Vector2(0, -8), o + new Vector2(0, 10), o + new Vector2(-8, 1)];
        c.FillPolygon(q, ink.Darker(0.25f));
    }

    private static void BoltIcon(ICanvas c, Vector2 o, Rgba ink)
    {
        // The two triangles overlap between 2 units above the centre and 3 below it, which joins
        // them into one bolt.
        c.FillTriangle(o + new Vector2(4, -17), o + new Vector2(-10, 3), o + new Vector2(2, 3), ink);
        c.FillTriangle(o + new Vector2(-2, -2), o + new Vector2(10, -2), o + new Vector2(-4, 17), ink);
    }
}
