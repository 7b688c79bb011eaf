using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Game.Online;

/// <summary>The countdown over the board while a running match waits for a dropped connection, on both devices.</summary>
public sealed class ReconnectView : MatchView
{
    private readonly Launcher _launcher;

    public ReconnectView(Launcher launcher)
    {
        _launcher = launcher;
        DrawOrder = 290;
    }

    /// <summary>The text on show, null while the match is not held (tests read what the player sees).</summary>
    public string? Shown => State.Game.gameStop ? null : _launcher.Hold?.Text;

    /// <summary>Where the panel is: over the board, under the top bar.</summary>
    public static Rect Panel(HudLayout hud) => Rect.Centered(new Vector2(hud.BoardRegion.Center.X, hud.BoardRegion.Y + (hud.BoardRegion.Height * 0.35f)), 420, 110);

    protected override void DrawView(ICanvas c)
    {
        if (Shown is not { } text)
        {
            return;
        }
        var panel = Panel(Hud);
        Paint.Panel(c, panel, 22, Palette.Panel, Palette.Gold);
        Paint.LabelCentered(c, text, new Vector2(panel.Center.X, panel.Y + 40), 26, Rgba.White);
        Paint.LabelCentered(c, "Turn timers paused", new Vector2(panel.Center.X, panel.Y + 80), 17, Palette.TextDim);
    }
}
