using System.Numerics;

namespace Stumpora.Game.Content.Art;

/// <summary>
/// The board's tile shapes in world units, made once: each box's top diamond and its two visible
/// sides, and the order that paints the far boxes first.
/// </summary>
public sealed class BoardGeometry
{
    /// <summary>How far the tiles stand above the grass.</summary>
    public const float Thickness = 6f;

    private const float Inset = 1.6f;

    public static BoardGeometry Shared { get; } = new();

    private BoardGeometry()
    {
        var hw = (BoardLayout.TileWidth / 2) - Inset;
        var hh = (BoardLayout.TileHeight / 2) - (Inset * BoardLayout.TileHeight / BoardLayout.TileWidth);
        for (var i = 0; i < BoardLayout.Boxes; i++)
        {
            var c = BoardLayout.BoxCenter(i);
            Centers[i] = c;
            Tops[i] = [c + new Vector2(0, -hh), c + new Vector2(hw, 0), c + new Vector2(0, hh), c + new Vector2(-hw, 0)];
            Lefts[i] = [c + new Vector2(-hw, 0), c + new Vector2(0, hh), c + new Vector2(0, hh + Thickness), c + new Vector2(-hw, Thickness)];
            Rights[i] = [c + new Vector2(0, hh), c + new Vector2(hw, 0), c + new Vector2(hw, Thickness), c + new Vector2(0, hh + Thickness)];
        }
        PaintOrder = [.. Enumerable.Range(0, BoardLayout.Boxes).OrderBy(i => Centers[i].Y).ThenBy(i => Centers[i].X)];
        var corners = new[] { BoardLayout.CellCenter(-0.5f, -0.5f), BoardLayout.CellCenter(-0.5f, 9.5f), BoardLayout.CellCenter(9.5f, 9.5f), BoardLayout.CellCenter(9.5f, -0.5f) };
        Outline = corners;
    }

    public Vector2[] Centers { get; } = new Vector2[BoardLayout.Boxes];

    public Vector2[][] Tops { get; } = new Vector2[BoardLayout.Boxes][];

    public Vector2[][] Lefts { get; } = new Vector2[BoardLayout.Boxes][];

    public Vector2[][] Rights { get; } = new Vector2[BoardLayout.Boxes][];

    /// <summary>Box indices from the back of the board to the front.</summary>
    public int[] PaintOrder { get; }

    /// <summary>The board's outer corners (bottom, right, top, left).</summary>
    public Vector2[] Outline { get; }

    /// <summary>The diamond of a tile around any point, for glows and start tiles.</summary>
    public static void Diamond(Span<Vector2> into, Vector2 c, float scale = 1f)
    {
        var hw = BoardLayout.TileWidth / 2 * scale;
        var hh = BoardLayout.TileHeight / 2 * scale;
        into[0] = c + new Vector2(0, -hh);
        into[1] = c + new Vector2(hw, 0);
        into[2] = c + new Vector2(0, hh);
        into[3] = c + new Vector2(-hw, 0);
    }
}
