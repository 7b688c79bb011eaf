using System.Numerics;

namespace Stumpora.Game.Content;

/// <summary>
/// The isometric board: 100 boxes in ten rows of ten, each row running the other way from the
/// one below, so the loop snakes up the board. World units; y grows downwards on screen.
/// </summary>
public static class BoardLayout
{
    public const int Boxes = 100;
    public const int RowLength = 10;
    public const float TileWidth = 52f;
    public const float TileHeight = 30f;

    /// <summary>Row (0 at the bottom) and column of box <paramref name="index"/> along the board.</summary>
    public static (int Row, int Column) Cell(int index)
    {
        var row = index / RowLength;
        var along = index % RowLength;
        return (row, row % 2 == 0 ? along : RowLength - 1 - along);
    }

    /// <summary>Centre of the tile at a row and column.</summary>
    public static Vector2 CellCenter(float row, float column) =>
        new((column - row) * TileWidth / 2f, -(column + row) * TileHeight / 2f);

    public static Vector2 BoxCenter(int index)
    {
        var (row, column) = Cell(index);
        return CellCenter(row, column);
    }

    /// <summary>Where piece 1 and piece 2 wait before their first move: just off box 0, side by side.</summary>
    public static Vector2 StartPosition(int playerNo) =>
        playerNo == 1 ? CellCenter(-1f, -0.35f) : CellCenter(-0.35f, -1f);

    /// <summary>Mini-map box k as a fraction of the mini-map (0..1 each way): a flat 10 x 10 grid, row 0 at the bottom.</summary>
    public static Vector2 MiniMapCell(int index)
    {
        var (row, column) = Cell(index);
        return new((column + 0.5f) / RowLength, 1f - ((row + 0.5f) / RowLength));
    }
}
