using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content;

/// <summary>A team: its name, short code and the two colours its badge, piece and counters wear.</summary>
public sealed record Team(int Teamid, string Name, string Code, Rgba Primary, Rgba Secondary);

/// <summary>The team logos, in the order their numbers index.</summary>
public static class Teams
{
    public static readonly IReadOnlyList<Team> All =
    [
        new(0, "Royal Strikers", "RST", Rgba.Hex(0x1E4FD8), Rgba.Hex(0xF5C518)),
        new(1, "Thunder Bolts", "THB", Rgba.Hex(0xE0352B), Rgba.Hex(0xFFE9A8)),
        new(2, "Desert Hawks", "DSH", Rgba.Hex(0xE8871E), Rgba.Hex(0x3A2A14)),
        new(3, "Coastal Kings", "CKG", Rgba.Hex(0x11A3A8), Rgba.Hex(0xFFFFFF)),
        new(4, "Mountain Lions", "MTL", Rgba.Hex(0x7B3FC4), Rgba.Hex(0xF0D060)),
        new(5, "Island Sharks", "ISH", Rgba.Hex(0x2C3E50), Rgba.Hex(0x59D2FE)),
        new(6, "Capital Titans", "CPT", Rgba.Hex(0xC2185B), Rgba.Hex(0xF8BBD0)),
        new(7, "Valley Tigers", "VTG", Rgba.Hex(0x2E8B3E), Rgba.Hex(0xFFB300)),
    ];

    public static Team At(int index) => All[((index % All.Count) + All.Count) % All.Count];
}
