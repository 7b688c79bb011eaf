using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>Where a replay's control bar and its buttons are on a canvas: under the board, clear of the HUD's panels.</summary>
public sealed record ReplayControlsLayout(Rect Bar, IReadOnlyList<(ReplayControl Control, Rect Area)> Buttons, Vector2 Status)
{
    private static readonly (ReplayControl Control, float Weight)[] Order =
    [
        (ReplayControl.Pause, 1.5f), (ReplayControl.Speed1, 1f), (ReplayControl.Speed4, 1f), (ReplayControl.Speed16, 1f),
        (ReplayControl.NextBall, 1.8f), (ReplayControl.Leave, 1.3f),
    ];

    public const float ButtonHeight = 44;

    public static ReplayControlsLayout For(Vector2 canvas)
    {
        var hud = HudLayout.For(canvas);
        var height = ButtonHeight + 44;
        var portrait = canvas.Y > canvas.X;
        // Portrait: across the canvas above the die and the powers; landscape: at the foot of the
        // board, between the scoreboard's panel and the die's.
        var area = portrait ? new Rect(0, 0, canvas.X, hud.BottomBar.Y) : hud.BoardRegion;
        var width = MathF.Min(700, area.Width - 24);
        var bar = new Rect(area.Center.X - (width / 2), area.Bottom - height - 16, width, height);
        var gap = 8f;
        var unit = (width - 16 - (gap * (Order.Length - 1))) / Order.Sum(o => o.Weight);
        var x = bar.X + 8;
        var buttons = new List<(ReplayControl, Rect)>();
        foreach (var (control, weight) in Order)
        {
            buttons.Add((control, new Rect(x, bar.Y + 36, unit * weight, ButtonHeight)));
            x += (unit * weight) + gap;
        }
        return new ReplayControlsLayout(bar, buttons, new Vector2(bar.X + (width / 2), bar.Y + 8));
    }

    public ReplayControl? ButtonAt(Vector2 point)
    {
        foreach (var (control, area) in Buttons)
        {
            if (area.Inflate(2).Contains(point))
            {
                return control;
            }
        }
        return null;
    }
}
