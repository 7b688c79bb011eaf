using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

/// <summary>
/// Shown when no browser could open a web page: the address as text, to read or copy to the
/// clipboard, so a link never seems to do nothing.
/// </summary>
public sealed class AddressPanel
{
    public const string Title = "Open in your browser";
    public const string Explanation = "No browser could be opened here. Copy the address and open it yourself:";
    public const string CopyText = "COPY ADDRESS";
    public const string CopiedText = "COPIED";
    public const float Width = 460;
    public const float Height = 400;

    private readonly Action<string> _copy;

    /// <summary>Builds the panel (hidden) over <paramref name="parent"/>; <paramref name="copy"/> puts text on the clipboard.</summary>
    public AddressPanel(UiElement parent, Action<string> copy)
    {
        _copy = copy;
        var size = parent.Rect.Size;
        Root = parent.Add(new Panel(new Rect(0, 0, size.X, size.Y)) { Color = Rgba.Hex(0x050A18).WithAlpha(0.75f), Radius = 0, raycastTarget = true, modal = true, EscapeAction = Hide }.Fill());
        var card = Root.Add(new Panel(new Rect((size.X - Width) / 2, (size.Y - Height) / 2, Width, Height)) { Color = Palette.PanelLight, BorderColor = Palette.PanelStroke, Radius = 30, Shadow = true }.Centre());
        card.Add(new Label(new Rect(0, 20, Width, 44), Title) { Size = 30, Color = Palette.Gold });
        card.Add(new Label(new Rect(30, 72, Width - 60, 60), Explanation) { Size = 19, Color = Palette.Text, WordWrap = true });
        var box = card.Add(new Panel(new Rect(30, 142, Width - 60, 84)) { Color = Rgba.Hex(0x0A1128), Radius = 14 });
        Address = box.Add(new Label(new Rect(12, 0, Width - 84, 84), "") { Size = 19, Color = Rgba.White, WordWrap = true });
        Copy = card.Add(new Button(new Rect(30, 246, Width - 60, 60), CopyText, ButtonStyle.Primary) { TextSize = 24 });
        Copy.onClick.AddListener(CopyAddress);
        Close = card.Add(new Button(new Rect(120, 322, Width - 240, 50), "CLOSE", ButtonStyle.Secondary) { TextSize = 22 });
        Close.onClick.AddListener(Hide);
        Root.SetActive(false);
    }

    public Panel Root { get; }

    public Label Address { get; }

    public Button Copy { get; }

    public Button Close { get; }

    public bool IsShown => Root.active;

    /// <summary>Shows <paramref name="url"/> on top of everything else.</summary>
    public void Show(string url)
    {
        Address.Text = url;
        Copy.Text = CopyText;
        Root.SetActive(true);
        Root.SetAsLastSibling();
    }

    public void Hide() => Root.SetActive(false);

    private void CopyAddress()
    {
        _copy(Address.Text);
        Copy.Text = CopiedText;
    }
}
