using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;

namespace Stumpora.Game.Content.Art;

/// <summary>
/// The one look of a panel on every screen: the card with its shadow, the title ribbon at its
/// top, the round close button on its corner, and the settings' volume rows.
/// </summary>
public static class Cards
{
    public const float CloseSize = 52;
    public const float RibbonWidth = 300;

    /// <summary>The card itself, opaque, with a soft shadow.</summary>
    public static Panel Card(Rect rect) => new(rect)
    {
        Color = Palette.PanelLight,
        GradientBottom = Palette.Panel,
        BorderColor = Palette.PanelStroke,
        Radius = 28,
        Shadow = true,
    };

    /// <summary>The title ribbon across the top edge of a card <paramref name="cardWidth"/> wide.</summary>
    public static UiImage Ribbon(float cardWidth, string title) =>
        Ribbon(cardWidth, () => title);

    public static UiImage Ribbon(float cardWidth, Func<string> title) =>
        new(new Rect((cardWidth / 2) - (RibbonWidth / 2), -26, RibbonWidth, 56), (c, r, o) =>
        {
            Paint.Panel(c, r, 20, Palette.GoldDeep, Palette.Gold, o);
            Paint.Title(c, title(), r.Center, 27, Rgba.White, o);
        });

    /// <summary>
    /// The close button on the top right corner of a card <paramref name="cardWidth"/> wide;
    /// without <paramref name="close"/> its owner adds the listener itself.
    /// </summary>
    public static Button CloseButton(float cardWidth, Action? close)
    {
        var x = new Button(new Rect(cardWidth - 46, -18, CloseSize, CloseSize), null, ButtonStyle.Danger) { Radius = CloseSize / 2, Icon = Cross, Name = "Close" };
        if (close is not null)
        {
            x.onClick.AddListener(close);
        }
        return x;
    }

    /// <summary>
    /// A titled card centred in <paramref name="parent"/> (a full-screen layer that dims what is
    /// behind it), with its ribbon and close button.
    /// </summary>
    public static Panel AddCard(UiElement parent, string title, float width, float height, Action? close, out Button closeButton)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var card = parent.Add(Card(Rect.Centered(parent.Rect.Size / 2, width, height)).Centre(34));
        card.Add(Ribbon(width, title));
        closeButton = card.Add(CloseButton(width, close));
        return card;
    }

    /// <summary>The music and sound-effects rows of a settings card, from <paramref name="top"/> down; 160 units high.</summary>
    public static (Slider Music, Slider Effects) VolumeRows(UiElement card, float top)
    {
        ArgumentNullException.ThrowIfNull(card);
        var width = card.Rect.Width;
        card.Add(new Label(new Rect(40, top, width - 80, 30), "Music") { Size = 22, Align = TextAlign.Left, Color = Rgba.White });
        var music = card.Add(new Slider(new Rect(40, top + 36, width - 80, 36)));
        card.Add(new Label(new Rect(40, top + 88, width - 80, 30), "Sound effects") { Size = 22, Align = TextAlign.Left, Color = Rgba.White });
        var effects = card.Add(new Slider(new Rect(40, top + 124, width - 80, 36)));
        return (music, effects);
    }

    private static void Cross(ICanvas c, Rect r)
    {
        var d = r.Width * 0.3f;
        c.Line(r.Center - new Vector2(d, d), r.Center + new Vector2(d, d), r.Width * 0.16f, Rgba.White);
        c.Line(r.Center + new Vector2(-d, d), r.Center + new Vector2(d, -d), r.Width * 0.16f, Rgba.White);
    }
}
