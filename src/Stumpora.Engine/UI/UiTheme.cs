using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>
/// The look every screen shares: a deep green pitch, cream cards, gold accents, red for danger,
/// and one set of text sizes. Elements take <see cref="Default"/> unless given another.
/// </summary>
public sealed record UiTheme
{
    public static UiTheme Default { get; } = new();

    public Rgba PitchDark { get; init; } = Rgba.Hex(0x0B3B2A);
    public Rgba Pitch { get; init; } = Rgba.Hex(0x145A3E);
    public Rgba PitchLight { get; init; } = Rgba.Hex(0x237A52);
    public Rgba Cream { get; init; } = Rgba.Hex(0xF5EDD6);
    public Rgba CreamDark { get; init; } = Rgba.Hex(0xE0D2AE);
    public Rgba Gold { get; init; } = Rgba.Hex(0xE6B33C);
    public Rgba GoldDark { get; init; } = Rgba.Hex(0xB5861E);
    public Rgba Danger { get; init; } = Rgba.Hex(0xC9372C);
    public Rgba TextDark { get; init; } = Rgba.Hex(0x1C2A21);
    public Rgba TextLight { get; init; } = Rgba.Hex(0xFBF6E8);
    public Rgba TextMuted { get; init; } = Rgba.Hex(0x8C9A8F);
    public Rgba Disabled { get; init; } = Rgba.Hex(0x7E8781);
    public Rgba Shadow { get; init; } = new(0, 0, 0, 90);
    public Rgba Overlay { get; init; } = new(4, 20, 13, 170);

    public float TitleSize { get; init; } = 46;
    public float HeadingSize { get; init; } = 34;
    public float ButtonTextSize { get; init; } = 28;
    public float BodySize { get; init; } = 24;
    public float SmallSize { get; init; } = 18;

    public float CornerRadius { get; init; } = 18;
    public float Padding { get; init; } = 16;
    public float ShadowOffset { get; init; } = 6;
}
