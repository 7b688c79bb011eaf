using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>
/// A ground of its own for each match type, from a dusty evening gully to the World Final's
/// floodlit night, so the stakes show before a ball is rolled.
/// </summary>
public static class Arenas
{
    public static readonly IReadOnlyList<Arena> All =
    [
        new("Gully", Rgba.Hex(0x3A1E3C), Rgba.Hex(0xC8643A), Rgba.Hex(0x5A3A30), Rgba.Hex(0x3A2620), Rgba.Hex(0x8E9A45), Rgba.Hex(0x7A8538), Rgba.Hex(0x8D4A1F), Rgba.Hex(0xFFE0A0)),
        new("Street", Rgba.Hex(0x1C1440), Rgba.Hex(0x6A3A7A), Rgba.Hex(0x3A2F58), Rgba.Hex(0x231C3C), Rgba.Hex(0x4C9A4A), Rgba.Hex(0x3F853E), Rgba.Hex(0x6A1B9A), Rgba.Hex(0xFFD54F)),
        new("Club", Rgba.Hex(0x2F6FB8), Rgba.Hex(0x8CC3EA), Rgba.Hex(0x5C6F8A), Rgba.Hex(0x3C4A62), Rgba.Hex(0x45A552), Rgba.Hex(0x3A9146), Rgba.Hex(0x2E7D32), Rgba.White),
        new("County", Palette.SkyTop, Palette.SkyBottom, Palette.StandRoof, Palette.Stand, Palette.GrassLight, Palette.GrassDark, Rgba.Hex(0x0D47A1), Rgba.Hex(0xFFD54F)),
        new("Test", Rgba.Hex(0x070D1F), Rgba.Hex(0x16264A), Rgba.Hex(0x3A3A46), Rgba.Hex(0x22222C), Rgba.Hex(0x3E9C4E), Rgba.Hex(0x33873F), Rgba.Hex(0x7A1F1F), Rgba.Hex(0xF5EDD6)),
        new("World", Rgba.Hex(0x08051A), Rgba.Hex(0x2A1650), Rgba.Hex(0x3A2A10), Rgba.Hex(0x1E1608), Rgba.Hex(0x2F8F48), Rgba.Hex(0x267A3C), Rgba.Hex(0xB8860B), Rgba.Hex(0x1A1200)),
    ];

    /// <summary>The ground of match type <paramref name="matchNo"/> (the County ground for one unknown).</summary>
    public static Arena For(int matchNo) => matchNo >= 0 && matchNo < All.Count ? All[matchNo] : All[3];
}
