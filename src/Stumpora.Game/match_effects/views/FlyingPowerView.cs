/*
 * Draws the power in flight, if the UI state holds one, as a chip over a turning star, with its
 * position and scale set elsewhere.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>A power granted by a card or a century, on its way into its button.</summary>
public sealed class FlyingPowerView : MatchView
{
    public FlyingPowerView() => DrawOrder = 270;

    protected override void DrawView(ICanvas c)
    {
        if (State.Ui.flyingPower is not { } fly)
        {
            return;
        }
        // Position is a fraction of the canvas: (0.5, 0.5) on 540 x 1110 lands at (270, 555).
        var at = new Vector2(fly.Position.X * c.Size.X, fly.Position.Y * c.Size.Y);
        var r = 48 * fly.Scale;
        Paint.Star(c, at, r * 1.7f, r * 1.1f, 14, Now * 1.5f, Palette.Gold.WithAlpha(0.45f));
        RewindCardView.PowerChip(c, at, fly.Power, r);
        // The caption shows only near full size.
        if (fly.Scale > 0.9f)
        {
            var who = fly.Side == 1 ? "for you" : "for your opponent";
            Paint.Label(c, (fly.Power == 0 ? "PLUS ONE " : "SHIELD ") + who, at + new Vector2(0, r + 14), 20, Palette.Gold);
        }
    }
}
