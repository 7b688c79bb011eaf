using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>The menu's building blocks: painted elements, round icon buttons and modal cards.</summary>
public static class MenuWidgets
{
    public static UiImage Painted(Rect rect, Action<ICanvas, Rect> paint) => new(rect, paint);

    public static Button TextButton(Rect rect, string text, Action onClick, ButtonStyle style = ButtonStyle.Primary, float size = 24)
    {
        var b = new Button(rect, text, style) { TextSize = size };
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button with an icon and a caption under it.</summary>
    public static UiElement IconButton(Vector2 centre, string caption, Action<ICanvas, Vector2, float> icon, Action onClick, Rgba colour)
    {
        var holder = new UiElement(Rect.Centered(centre + new Vector2(0, 12), 96, 100));
        var b = new Button(new Rect(14, 0, 68, 72)) { Radius = 34, Color = colour, Name = caption };
        b.Icon = (c, r) => icon(c, r.Center, r.Width * 0.5f);
        b.onClick.AddListener(onClick);
        holder.Add(b);
        holder.Add(new UiImage(new Rect(0, 74, 96, 24), (c, r) => Paint.LabelCentered(c, caption, r.Center, 16, Rgba.White)));
        return holder;
    }

    /// <summary>
    /// A modal card over a dimmed screen with a title and a close control. The screen fills
    /// the canvas and the card stays centred on it, scaled down only where the canvas is too
    /// small for it, whatever the window's shape.
    /// </summary>
    public static (UiElement Root, UiElement Card) Modal(Vector2 canvas, string title, float width, float height, Action close)
    {
        var root = new UiElement(new Rect(0, 0, canvas.X, canvas.Y)) { raycastTarget = true, modal = true, active = false, EscapeAction = close }.Fill();
        // A little wider than the canvas: the backdrop's clip rounds outwards on a scaled window.
        root.Add(new UiImage(new Rect(0, 0, canvas.X, canvas.Y), (c, r, o) => c.FillRect(r with { X = r.X - 2, Width = r.Width + 4 }, Rgba.Hex(0x050A18).WithAlpha(0.72f * o))) { raycastTarget = true }.Fill());
        var card = Cards.AddCard(root, title, width, height, close, out _);
        return (root, card);
    }

    /// <summary>A <see cref="Modal"/> on the main menu's root, drawn as <paramref name="panel"/>.</summary>
    public static UiElement ModalOn(UiElement root, MenuPanel panel, string title, float width, float height, Action close, out UiElement card)
    {
        var (modal, c) = Modal(MainMenuScreen.CanvasSize, title, width, height, close);
        root.Add(modal);
        panel.Element = modal;
        card = c;
        return modal;
    }

    /// <summary>A line of text centred in <paramref name="rect"/>, read anew each frame.</summary>
    public static UiImage Text(Rect rect, Func<string> text, float size, Rgba colour) =>
        new(rect, (c, r, o) => Paint.LabelCentered(c, text(), r.Center, size, colour, o));

    /// <summary>A caption and a value on one line of a card.</summary>
    public static UiImage Row(Rect rect, string caption, Func<string> value) => new(rect, (c, r, o) =>
    {
        c.FillRoundedRect(r, 12, Rgba.Hex(0x0A1128).Faded(o));
        Paint.Label(c, caption, new Vector2(r.X + 16, r.Center.Y - 11), 20, Palette.TextDim, TextAlign.Left, o);
        Paint.Label(c, value(), new Vector2(r.Right - 16, r.Center.Y - 12), 22, Rgba.White, TextAlign.Right, o);
    });
}
