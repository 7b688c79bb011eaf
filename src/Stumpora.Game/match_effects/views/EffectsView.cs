/*
 * Draws the short-lived effects and the danger warnings that belong to points on the board.
 * DrawView turns each effect's age into a progress t from 0 to 1, projects its board position
 * through the camera and hands both to StepBubble or Burst. Warnings are drawn afterwards, so they
 * lie over the effects, and they animate from their own pivot instead of an age. Lifetimes are
 * managed elsewhere: this view only reads the two collections.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The effects that sit on the board: step bubbles, crash and "Out" bursts, and the danger-zone warnings.</summary>
public sealed class EffectsView : MatchView
{
    [Resolved] private Spawned<Match.Warning> _warnings { get; set; } = null!;

    public EffectsView() => DrawOrder = 20;

    protected override Rect Clip(ICanvas canvas) => BoardViewsClip;

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        var now = Time.Time;
        var camera = BoardCamera;
        // Drawn on screen at the effect's board point, so text keeps its size whatever the zoom.
        foreach (var e in s.Effects.Effects)
        {
            // Clamped so that an effect still listed after its time stays at t = 1, where both
            // drawing methods have faded it to nothing.
            var t = (float)Math.Clamp((now - e.StartedAt) / e.Seconds, 0, 1);
            var at = camera.WorldToScreen(e.Position);
            switch (e.Kind)
            {
                case EffectKind.StepBubble:
                    StepBubble(c, at, e.Text, t);
                    break;
                case EffectKind.Crash:
                    Burst(c, at, e.Text, t);
                    break;
            }
        }
        foreach (var w in _warnings)
        {
            // The collection can still hold a destroyed warning, and a pivot of 0 has nothing to
            // show.
            if (!w.IsDestroyed && w.warningPivot > 0)
            {
                Warning(c, camera.WorldToScreen(w.position), w.kind, w.warningPivot);
            }
        }
    }

    private static void StepBubble(ICanvas c, Vector2 at, string count, float t)
    {
        var pop = Paint.BackOut(t * 5);
        // Opaque for the first three quarters, then a linear fade: t = 0.9 gives 1 - 0.15 / 0.25 =
        // 0.4.
        var fade = t > 0.75f ? 1 - ((t - 0.75f) / 0.25f) : 1f;
        // The bubble rises as it ages, from 78 to 100 units above its point.
        var center = at - new Vector2(0, 78 + (t * 22));
        var r = 21 * pop;
        c.FillCircle(center + new Vector2(0, 3), r, Rgba.Black.WithAlpha(0.3f * fade));
        c.FillTriangle(center + new Vector2(-7, r - 4), center + new Vector2(7, r - 4), center + new Vector2(0, r + 8), Rgba.White.WithAlpha(fade));
        c.FillCircle(center, r, Rgba.White.WithAlpha(fade));
        c.FillCircle(center, r - 3, Palette.Gold.WithAlpha(fade));
        Paint.LabelCentered(c, count, center, 20 * pop, Rgba.Hex(0x3A2600), fade);
    }

    private void Burst(ICanvas c, Vector2 at, string kind, float t)
    {
        var pop = Paint.BackOut(t * 4);
        var fade = t > 0.7f ? 1 - ((t - 0.7f) / 0.3f) : 1f;
        var center = at - new Vector2(0, 40);
        var spin = Now * 0.6f;
        Paint.Star(c, center, 70 * pop, 40 * pop, 12, spin, Palette.Gold.WithAlpha(0.9f * fade));
        // The smaller star turns against the larger one, so their points keep crossing.
        Paint.Star(c, center, 56 * pop, 34 * pop, 12, -spin, Palette.Danger.WithAlpha(fade));
        for (var i = 0; i < 14; i++)
        {
            var dir = Paint.Dir((i * MathF.Tau / 14) + 0.2f);
            // The 14 sparks fly from 40 to 130 units out while shrinking from a radius of 4 to
            // nothing.
            c.FillCircle(center + (dir * (40 + (90 * t))), 4 * (1 - t), Palette.Gold.Lighter(0.4f).WithAlpha(fade));
        }
        // The banner names the kind; the burst shows its icon.
        if (kind == "Out")
        {
            Paint.LabelCentered(c, "OUT!", center, 30 * pop, Rgba.White, fade);
        }
        else
        {
            // Any text other than exactly "Out" is passed on as a crash kind.
            CrashIcons.Badge(c, kind, center, 30 * pop, fade);
        }
    }

    private void Warning(ICanvas c, Vector2 at, string kind, float pivot)
    {
        var pop = Paint.BackOut(pivot);
        // Full opacity is reached at half the pivot: 0.25 gives 0.5, and from 0.5 upwards it stays
        // at 1.
        var fade = Math.Clamp(pivot * 2, 0, 1);
        var bob = MathF.Sin(Now * 6) * 3;
        var tip = at - new Vector2(0, 26 - bob);
        var box = Rect.Centered(tip - new Vector2(0, 30), 150 * pop, 40 * pop);
        c.FillTriangle(tip, tip + new Vector2(-9, -12), tip + new Vector2(9, -12), Palette.Gold.WithAlpha(fade));
        Paint.Panel(c, box, 12, Rgba.Hex(0x2A1A00, 235), Palette.Gold, fade);
        var tri = new Vector2(box.X + 22, box.Center.Y);
        c.FillTriangle(tri + new Vector2(0, -12 * pop), tri + new Vector2(12 * pop, 9 * pop), tri + new Vector2(-12 * pop, 9 * pop), Palette.Gold.WithAlpha(fade));
        Paint.LabelCentered(c, "!", tri + new Vector2(0, 1), 14 * pop, Rgba.Hex(0x2A1A00), fade);
        // The vertical offsets scale with pop like the box's height, which keeps both lines of
        // text inside it as it grows.
        Paint.Label(c, "Careful!", new Vector2(box.X + 40, box.Y + (4 * pop)), 14 * pop, Palette.Gold, TextAlign.Left, fade);
        Paint.Label(c, CrashKinds.Title(kind) + " ahead", new Vector2(box.X + 40, box.Y + (21 * pop)), 12 * pop, Rgba.White, TextAlign.Left, fade);
    }
}
