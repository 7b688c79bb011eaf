/*
 * Holds the colours that the drawing code reads straight into its canvas calls, built once as
 * static values. Callers derive further shades with Darker, Lighter, Faded and WithAlpha, so
 * changing an entry also shifts those, such as the coin's edge made from GoldDeep. Powers is read
 * by position: MenuArt.Power takes power 1 from index 0 and power 3 from index 2, so its order
 * must follow the power numbers.
 */
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>The match's colours in one place, so every view shares one night-stadium palette.</summary>
public static class Palette
{
    public static readonly Rgba SkyTop = Rgba.Hex(0x0B1530);
    public static readonly Rgba SkyBottom = Rgba.Hex(0x1D3566);
    public static readonly Rgba Stand = Rgba.Hex(0x18203A);
    public static readonly Rgba StandRoof = Rgba.Hex(0x2A3556);
    public static readonly Rgba GrassDark = Rgba.Hex(0x2C7A3A);
    public static readonly Rgba GrassLight = Rgba.Hex(0x379146);
    public static readonly Rgba GrassEdge = Rgba.Hex(0x1F5C2B);

    public static readonly Rgba TileA = Rgba.Hex(0xF4E7C8);
    public static readonly Rgba TileB = Rgba.Hex(0xE3CF9F);
    public static readonly Rgba TileSideLeft = Rgba.Hex(0xB38E55);
    public static readonly Rgba TileSideRight = Rgba.Hex(0x8F6E3E);
    public static readonly Rgba TileNumber = Rgba.Hex(0x6B5531);
    public static readonly Rgba TileCrash = Rgba.Hex(0xF2A08E);
    /// <summary>
    /// Equal to Gold but a separate value, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Rgba Milestone = Rgba.Hex(0xFFC83D);
    public static readonly Rgba MilestoneDeep = Rgba.Hex(0xE08A00);

    public static readonly Rgba Panel = Rgba.Hex(0x111B38);
    /// <summary>
    /// Also fills the middle of MenuArt.Gear, which looks like a hole only on a background of this
    /// colour.
    /// </summary>
    public static readonly Rgba PanelLight = Rgba.Hex(0x1D2B55);
    public static readonly Rgba PanelStroke = Rgba.Hex(0x3B5299);
    /// <summary>
    /// The second argument is alpha out of 255, so 90 is about 35% opaque before Paint.Panel fades
    /// it further.
    /// </summary>
    public static readonly Rgba Shadow = Rgba.Hex(0x000000, 90);
    public static readonly Rgba Text = Rgba.Hex(0xFFFFFF);
    public static readonly Rgba TextDim = Rgba.Hex(0xA9B6DA);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    public static readonly Rgba GoldDeep = Rgba.Hex(0xD98E04);
    public static readonly Rgba Danger = Rgba.Hex(0xE53935);
    public static readonly Rgba DangerDeep = Rgba.Hex(0x9E1B1B);
    public static readonly Rgba Good = Rgba.Hex(0x43D36B);
    public static readonly Rgba PowerRing = Rgba.Hex(0xFF9F1C);

    /// <summary>Each power's own colour, the same on the match's buttons and the menu's: plus one, shield, lightning.</summary>
    public static readonly Rgba[] Powers = [Rgba.Hex(0x2E7D32), Rgba.Hex(0x1565C0), Rgba.Hex(0x8E24AA)];
    public static readonly Rgba Disabled = Rgba.Hex(0x5A6280);
    public static readonly Rgba Leather = Rgba.Hex(0xC62828);
    public static readonly Rgba Wood = Rgba.Hex(0xE9C98B);
    public static readonly Rgba WoodDark = Rgba.Hex(0xB78B45);
}
