/*
 * Draws the private-match panel and handles presses on its share button while
 * `State.Ui.PrivateRoomPanel` is set. Update and DrawView each work the layout out afresh from the
 * canvas size through the same static rectangles, so the drawn button and its press area stay
 * together when the canvas changes.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Game.Online;

/// <summary>The code panel of a private match under the intro: the room code, the wait for the friend and the share button.</summary>
public sealed class PrivateRoomCodeView : MatchView
{
    [Resolved] private ShareScript? _share { get; set; }

    public PrivateRoomCodeView() => DrawOrder = 310;

    /// <summary>Where the share button is on a canvas of <paramref name="size"/>.</summary>
    public static Rect ShareButton(Vector2 size) => Rect.Centered(new Vector2(Panel(size).Center.X, Panel(size).Bottom - 30), 220, 44);

    public static Rect Panel(Vector2 size) => IntroLayout.CodePanel(size);

    protected override void Update()
    {
        var input = Input;
        // The panel flag is tested here too; without it, a press on that spot would share while
        // nothing is drawn.
        if (State.Ui.PrivateRoomPanel && input.PointerPressed && ShareButton(Host.Platform.Canvas.Size).Contains(input.PointerPosition))
        {
            _share?.ShareText();
        }
    }

    protected override void DrawView(ICanvas c)
    {
        var ui = State.Ui;
        if (!ui.PrivateRoomPanel)
        {
            return;
        }
        var panel = Panel(c.Size);
        Paint.Panel(c, panel, 24, Palette.Panel, Palette.Gold);
        Paint.Label(c, "ROOM CODE", new Vector2(panel.Center.X, panel.Y + 8), 15, Palette.TextDim);
        Paint.Label(c, string.Join(" ", ui.RoomCode.ToCharArray()), new Vector2(panel.Center.X, panel.Y + 24), 42, Palette.Gold, TextAlign.Center, 1f, TextFace.Display);
        // One to three dots, stepping every half second: at 1.2 s, (int)2.4 % 3 is 2, so three
        // show.
        var dots = new string('.', 1 + ((int)(Time.RealTime * 2) % 3));
        // A non-empty `lastShare` replaces the waiting text; with no ShareScript the wait shows.
        var status = _share is { lastShare.Length: > 0 } s ? s.lastShare : "Waiting for your friend" + dots;
        Paint.Label(c, status, new Vector2(panel.Center.X, panel.Y + 72), 17, Rgba.White);
        var button = ShareButton(c.Size);
        Paint.Panel(c, button, 28, Palette.Gold, Palette.GoldDeep);
        Paint.LabelCentered(c, "Share Code", button.Center, 22, Rgba.Hex(0x3A2600));
    }
}
