using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The aerial view: the board as a flat 10 x 10 grid with the crash points and both markers.</summary>
public sealed class MiniMapView : MatchView
{
    private readonly object _gridPicture = new();
    private readonly Action<ICanvas> _paintGrid;
    private Rect _frame;

    // Over the players' panel, which holds it in a wide window.
    public MiniMapView()
    {
        DrawOrder = 105;
        _paintGrid = PaintGrid;
    }

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        var frame = s.Ui.AerialRect;
        if (s.Ui.aerialGrow > 0)
        {
            // Grown over the board, the map dims what is behind it.
            c.FillRect(new Rect(0, 0, c.Size.X, c.Size.Y), Rgba.Black.WithAlpha(0.45f * s.Ui.aerialGrow));
        }
        // The grid and its crash points change only when one is added (or the map grows): one picture.
        _frame = frame;
        c.DrawCached(_gridPicture, frame.Inflate(10), 1, HashCode.Combine(s.SubBoard.crashPointArray.Count, frame), _paintGrid);
        Marker(c, ToMap(frame, s.Ui.AerialViewPlayer2), Teams.At(s.Players.player2.teamNo), new Vector2(2.5f, 0));
        Marker(c, ToMap(frame, s.Ui.AerialViewPlayer1), Teams.At(s.Players.player1.teamNo), new Vector2(-2.5f, 0));
        Paint.Label(c, s.Ui.ispopupbig ? "TAP TO CLOSE" : "MAP", new Vector2(frame.Center.X, frame.Bottom + 7), 12 + (4 * s.Ui.aerialGrow), Palette.TextDim);
    }

    private void PaintGrid(ICanvas c)
    {
        var frame = _frame;
        Paint.Panel(c, frame.Inflate(6), 12, Palette.Panel, Palette.PanelStroke);
        var cell = frame.Width / BoardLayout.RowLength;
        for (var i = 0; i < BoardLayout.Boxes; i++)
        {
            var (row, column) = BoardLayout.Cell(i);
            var at = ToMap(frame, BoardLayout.MiniMapCell(i));
            var colour = i is 49 or 99 ? Palette.Milestone : (row + column) % 2 == 0 ? Rgba.Hex(0x3E9E4F) : Rgba.Hex(0x348A44);
            c.FillRect(Rect.Centered(at, cell - 1, cell - 1), colour);
        }
        foreach (var m in State.SubBoard.crashPointArray)
        {
            CrashIcons.Badge(c, m.LegendPicture, ToMap(frame, BoardLayout.MiniMapCell(m.BoxIndex)), cell * 0.55f);
        }
    }

    private static Vector2 ToMap(Rect frame, Vector2 fraction) =>
        new(frame.X + (fraction.X * frame.Width), frame.Y + (fraction.Y * frame.Height));

    private static void Marker(ICanvas c, Vector2 at, Team team, Vector2 nudge)
    {
        at += nudge;
        c.FillCircle(at + new Vector2(0, 1.5f), 6, Rgba.Black.WithAlpha(0.4f));
        c.FillCircle(at, 6, Rgba.White);
        c.FillCircle(at, 4.5f, team.Primary);
    }
}
