/*
 * Draws the running lightning strikes and power badges, working out each one's look afresh from
 * the time since it started. DrawView takes the effects from two spawned collections, and Strike
 * turns a reach into box numbers, maps them to the canvas through Box and joins them to the
 * striker with Zigzag. Positions pass through the board camera but the drawing is done in canvas
 * units, so beams and badges keep their size when the board is zoomed. The default clip, the whole
 * canvas, is kept, which the full-field flash relies on.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The powers on the board: the lightning strike over its reach, and the plus-one, shield and boomerang presentations.</summary>
public sealed class PowerFxView : MatchView
{
    [Resolved] private Spawned<LightEffect> _strikes { get; set; } = null!;
    [Resolved] private Spawned<OnPowerAnimComplete> _presentations { get; set; } = null!;

    private static readonly Rgba Bolt = Rgba.Hex(0xB3E5FF);
    private static readonly Rgba BoltCore = Rgba.Hex(0xFFFFFF);

    // Reused every frame: the boxes in a strike's reach.
    private readonly List<int> _targets = [];

    /// <summary>
    /// Above the pieces at 10, below the mini-map at 105.
    /// </summary>
    public PowerFxView() => DrawOrder = 25;

    protected override void DrawView(ICanvas c)
    {
        var camera = BoardCamera;
        foreach (var strike in _strikes)
        {
            if (!strike.IsDestroyed)
            {
                Strike(c, camera, strike);
            }
        }
        foreach (var fx in _presentations)
        {
            if (!fx.IsDestroyed)
            {
                Presentation(c, camera.WorldToScreen(fx.position), fx);
            }
        }
    }

    /// <summary>
    /// Box numbers count from 1 and board indices from 0, so box 1 is index 0. A number off the
    /// board gives null, which lets Strike collect its targets unchecked.
    /// </summary>
    private static Vector2? Box(Camera2D camera, int count) =>
        count is >= 1 and <= BoardLayout.Boxes ? camera.WorldToScreen(BoardLayout.BoxCenter(count - 1)) : null;

    private void Strike(ICanvas c, Camera2D camera, LightEffect strike)
    {
        var age = (float)(Time.Time - strike.StartedAt);
        var reach = strike.reach;
        var from = camera.WorldToScreen(strike.fromPlayer.position) - new Vector2(0, 20);
        var charge = Math.Clamp(age / LightEffect.StrikeDelay, 0f, 1f);
        // Full strength until 1.2 s after the strike lands, then down to nothing over 0.8 s: 1.6 s
        // after landing it is 0.5.
        var fade = age > LightEffect.StrikeDelay + 1.2f ? Math.Max(0f, 1 - ((age - LightEffect.StrikeDelay - 1.2f) / 0.8f)) : 1f;
        // The striker charges up, then the beams run along the row and to the rows up and down.
        c.FillCircle(from, 18 + (10 * charge), Bolt.WithAlpha(0.25f * fade));
        Paint.Star(c, from, 24 * charge, 10 * charge, 8, Now * 4, BoltCore.WithAlpha(0.8f * fade));
        var targets = _targets;
        targets.Clear();
        // An end of 0 means no run on that side. The striker's own box is left out: From 23 with
        // ForwardEnd 26 gives 24, 25 and 26.
        if (reach.ForwardEnd != 0)
        {
            for (var n = reach.From + 1; n <= reach.ForwardEnd; n++)
            {
                targets.Add(n);
            }
        }
        if (reach.BackwardEnd != 0)
        {
            // A negative end is raised to box 1. From 23 with BackwardEnd 20 gives 20, 21 and 22.
            for (var n = Math.Max(1, reach.BackwardEnd); n < reach.From; n++)
            {
                targets.Add(n);
            }
        }
        targets.Add(reach.Up1);
        targets.Add(reach.Up2);
        targets.Add(reach.Down1);
        targets.Add(reach.Down2);
        // The beams set out at 40% of the delay and arrive exactly as it ends; at 70% they are
        // halfway.
        var run = Math.Clamp((age - (LightEffect.StrikeDelay * 0.4f)) / (LightEffect.StrikeDelay * 0.6f), 0f, 1f);
        foreach (var n in targets)
        {
            if (Box(camera, n) is not { } at)
            {
                continue;
            }
            var tip = Vector2.Lerp(from, at, run);
            // The seed depends on the box alone (box 2 gives 14), so a beam keeps its kinks from
            // frame to frame instead of flickering.
            Zigzag(c, from, tip, (int)(n * 7.3f), fade);
            // A marker on each box in reach.
            c.FillEllipse(at, 22, 11, Bolt.WithAlpha(0.35f * fade * run));
            c.FillRing(at, 0, 6 * run, 0, 360, BoltCore.WithAlpha(0.9f * fade));
        }
        if (strike.struck)
        {
            var target = camera.WorldToScreen(strike.targetPlayer.position);
            // Stays at 1 up to the landing, then falls to 0 over 0.6 s.
            var flash = Math.Clamp(1 - ((age - LightEffect.StrikeDelay) / 0.6f), 0, 1);
            if (strike.hit)
            {
                // Runs on each frame that draws a hit, but passes the same moment each time, the
                // landing, rather than the current time.
                State.Shake?.Hit(strike.StartedAt + LightEffect.StrikeDelay);
                // The flash lights the whole field for a moment.
                c.FillRect(new Rect(0, 0, c.Size.X, c.Size.Y), BoltCore.WithAlpha(0.45f * flash * flash));
                var sky = new Vector2(target.X + 30, Hud.TopBar.Bottom + 10);
                Zigzag(c, sky, target, 99, fade);
                c.FillCircle(target, 60 * (1 - flash + 0.3f), BoltCore.WithAlpha(0.7f * flash));
                Paint.Label(c, "STRUCK!", target - new Vector2(0, 150), 26, Palette.Gold, TextAlign.Center, fade);
            }
            else
            {
                Paint.Label(c, strike.targetPlayer.shieldActive ? "SHIELDED!" : "MISSED", target - new Vector2(0, 96), 24, Rgba.White, TextAlign.Center, fade);
            }
        }
    }

    private static void Zigzag(ICanvas c, Vector2 a, Vector2 b, int seed, float fade)
    {
        var d = b - a;
        var len = d.Length();
        // Also keeps the division below from a zero length, as when a beam has not yet set out and
        // both ends coincide.
        if (len < 2)
        {
            return;
        }
        var n = new Vector2(-d.Y, d.X) / len;
        // About one kink per 22 pixels, but at least three segments: a length of 220 gives 10, a
        // length of 50 gives 3.
        var segments = Math.Max(3, (int)(len / 22));
        var prev = a;
        for (var i = 1; i <= segments; i++)
        {
            var t = i / (float)segments;
            // Hashes seed and step to a sideways offset between -9 and 9. The last step has none,
            // so the bolt ends exactly on its target.
            var jitter = i == segments ? 0 : ((((seed + (i * 31)) * 2654435761u) % 1000) / 1000f - 0.5f) * 18;
            var next = a + (d * t) + (n * jitter);
            c.Line(prev, next, 5, Bolt.WithAlpha(0.45f * fade));
            c.Line(prev, next, 2, BoltCore.WithAlpha(fade));
            prev = next;
        }
    }

    private void Presentation(ICanvas c, Vector2 at, OnPowerAnimComplete fx)
    {
        var age = (float)(Time.Time - fx.StartedAt);
        var t = Math.Clamp(age / fx.seconds, 0, 1);
        var pop = Paint.BackOut(t * 3);
        // Fades over the last quarter only: at t = 0.875 it is 0.5.
        var fade = t > 0.75f ? 1 - ((t - 0.75f) / 0.25f) : 1f;
        var center = at - new Vector2(0, 60 + (30 * t));
        // Plus-one ignores fx.text; the others show it unless it is null. A power without its own
        // arm gets the boomerang's look.
        var (colour, title) = fx.power switch
        {
            Power.PlusOne => (Rgba.Hex(0x2E7D32), "+1"),
            Power.Shield => (Rgba.Hex(0x1565C0), fx.text ?? "SHIELD"),
            _ => (Rgba.Hex(0x8E24AA), fx.text ?? "BOOMERANG"),
        };
        Paint.Star(c, center, 56 * pop, 38 * pop, 12, Now, colour.Lighter(0.3f).WithAlpha(0.5f * fade));
        c.FillCircle(center, 36 * pop, colour.Faded(fade));
        c.FillRing(center, 33 * pop, 36 * pop, 0, 360, Rgba.White.WithAlpha(0.8f * fade));
        Paint.LabelCentered(c, title, center, (title.Length > 3 ? 15 : 30) * pop, Rgba.White, fade);
    }
}
