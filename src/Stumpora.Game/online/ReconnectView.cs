using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Game.Online;

/// <summary>
/// Over the board while a running match waits for a dropped connection, on both devices: the
/// countdown; a short notice when the match's room moved to another server; and, when the match
/// cannot go on, why, the stake returned and the way back to the menu.
/// </summary>
public sealed class ReconnectView : MatchView
{
    private readonly Launcher _launcher;
    private readonly MultiPlayerController _network;

    public ReconnectView(Launcher launcher, MultiPlayerController network)
    {
        _launcher = launcher;
        _network = network;
        DrawOrder = 290;
    }

    /// <summary>The countdown on show, null while the match is not held (tests read what the player sees).</summary>
    public string? Shown => State.Game.gameStop ? null : _launcher.Hold?.Text;

    /// <summary>The notice of a room made again on another server, while it shows.</summary>
    public string? Notice => State.Game.gameStop ? null : _launcher.RoomNotice;

    /// <summary>Why the match was called off, while that panel shows.</summary>
    public string? CalledOff => _network.CalledOff;

    public static Rect Panel(HudLayout hud) => Rect.Centered(new Vector2(hud.BoardRegion.Center.X, hud.BoardRegion.Y + (hud.BoardRegion.Height * 0.35f)), 420, 110);

    public static Rect CallOffPanel(HudLayout hud) => Rect.Centered(hud.BoardRegion.Center, 460, 270);

    /// <summary>The called-off panel's button back to the menu.</summary>
    public static Rect MenuButton(HudLayout hud) => Rect.Centered(new Vector2(CallOffPanel(hud).Center.X, CallOffPanel(hud).Bottom - 50), 220, 60);

    protected override void Update()
    {
        if (CalledOff is null)
        {
            return;
        }
        var input = Input;
        if (input.KeyPressed(Key.Enter) || (input.PointerPressed && MenuButton(Hud).Contains(input.PointerPosition)))
        {
            _network.LeaveCalledOffMatch();
        }
    }

    protected override void DrawView(ICanvas c)
    {
        if (CalledOff is { } why)
        {
            DrawCalledOff(c, why);
            return;
        }
        var text = Shown;
        var notice = Notice;
        if (text is null && notice is null)
        {
            return;
        }
        var panel = Panel(Hud);
        Paint.Panel(c, panel, 22, Palette.Panel, Palette.Gold);
        if (text is not null)
        {
            Paint.LabelCentered(c, text, new Vector2(panel.Center.X, panel.Y + 40), 26, Rgba.White);
        }
        if (notice is null)
        {
            Paint.LabelCentered(c, "Turn timers paused", new Vector2(panel.Center.X, panel.Y + 80), 17, Palette.TextDim);
            return;
        }
        var lines = TextLayout.Wrap(c, notice, 17, panel.Width - 36).Take(2).ToList();
        var y = text is null ? panel.Center.Y - ((lines.Count - 1) * 12) : panel.Y + 72;
        foreach (var line in lines)
        {
            Paint.LabelCentered(c, line, new Vector2(panel.Center.X, y), 17, text is null ? Rgba.White : Palette.TextDim);
            y += 24;
        }
    }

    private void DrawCalledOff(ICanvas c, string why)
    {
        var hud = Hud;
        var panel = CallOffPanel(hud);
        Paint.Panel(c, panel, 24, Palette.Panel, Palette.Gold);
        Paint.LabelCentered(c, "Match called off", new Vector2(panel.Center.X, panel.Y + 34), 28, Palette.Gold);
        var y = panel.Y + 76;
        foreach (var line in TextLayout.Wrap(c, why, 19, panel.Width - 40).Take(3))
        {
            Paint.LabelCentered(c, line, new Vector2(panel.Center.X, y), 19, Rgba.White);
            y += 26;
        }
        var refund = _network.Refunded;
        Paint.LabelCentered(c, $"Your entry of {refund} coins is returned.", new Vector2(panel.Center.X, y + 12), 18, Palette.TextDim);
        var button = MenuButton(hud);
        Paint.Panel(c, button, 28, Palette.Gold, Palette.GoldDeep);
        Paint.LabelCentered(c, "Main Menu", button.Center, 22, Rgba.Hex(0x3A2600));
    }
}
