using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The board through the match camera: the tiles with their numbers, the milestones, the crash points, the start tiles and the glows.</summary>
public sealed class BoardView : MatchView
{
    private static readonly BoardGeometry Geo = BoardGeometry.Shared;
    private readonly bool[] _crashBox = new bool[BoardLayout.Boxes];
    private readonly object _tilesPicture = new();
    private readonly object _stillPicture = new();
    private readonly Action<ICanvas> _paintTiles;
    private readonly Action<ICanvas> _paintStill;
    private int _crashMarkersSeen = -1;
    private Camera2D _stillCamera;

    public BoardView()
    {
        DrawOrder = 0;
        _paintTiles = c => PaintTiles(c, State.SubBoard, _crashBox);
        _paintStill = c =>
        {
            c.BeginCamera(_stillCamera);
            PaintTiles(c, State.SubBoard, _crashBox);
            c.EndCamera();
        };
    }

    /// <summary>Everything the board's still layers cover, with room for the plinth's shadow and the crash badges above the far tiles.</summary>
    private static Rect Bounds
    {
        get
        {
            var o = Geo.Outline;
            var left = o[3].X - 12;
            var top = o[2].Y - 32;
            return new Rect(left, top, o[1].X + 12 - left, o[0].Y + 28 - top);
        }
    }

    // The crash points change only with the tiles: one picture holds both, so the board's
    // pixels are filled once a frame; a glow lies over a crash point's badge for its moment.
    private static void PaintTiles(ICanvas c, boardSub board, bool[] crash)
    {
        DrawBase(c);
        DrawTiles(c, crash);
        DrawCrashMarkers(c, board);
    }

    private static void MarkCrashBoxes(boardSub board, bool[] crash)
    {
        Array.Clear(crash);
        foreach (var m in board.crashPointArray)
        {
            if (m.BoxIndex is >= 0 and < BoardLayout.Boxes)
            {
                crash[m.BoxIndex] = true;
            }
        }
    }

    protected override Rect Clip(ICanvas canvas) => BoardViewsClip;

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        RefreshCrashBoxes(s.SubBoard);
        var camera = BoardCamera;
        // The picture not shown is kept all the same: painting it again when the camera next
        // zooms in or comes to rest would cost that frame several milliseconds.
        c.KeepCached(BoardStill ? _tilesPicture : _stillPicture);
        if (BoardStill)
        {
            // At rest the board is a picture of its space painted at the window's own pixels,
            // painted again only when a crash point is added or the layout changes.
            _stillCamera = camera;
            Span<Vector2> still = stackalloc Vector2[4];
            PlinthTop(still);
            for (var i = 0; i < still.Length; i++)
            {
                still[i] = camera.WorldToScreen(still[i]);
            }
            c.DrawCached(_stillPicture, Hud.BoardClip, 1, HashCode.Combine(_crashMarkersSeen, camera), _paintStill, still);
        }
        c.BeginCamera(camera);
        try
        {
            // Shaken or magnified, it is a picture of the board alone seen through the camera, at the
            // detail of the closest view, which changes only when a crash point is added.
            if (!BoardStill)
            {
                Span<Vector2> solid = stackalloc Vector2[4];
                PlinthTop(solid);
                c.DrawCached(_tilesPicture, Bounds, Hud.BoardFit * HudLayout.MostMagnification(s.Zoom), _crashMarkersSeen, _paintTiles, solid);
            }
            DrawGlows(c, s.Effects);
            DrawStartTiles(c, s);
        }
        finally
        {
            c.EndCamera();
        }
    }

    private void RefreshCrashBoxes(boardSub board)
    {
        if (board.crashPointArray.Count == _crashMarkersSeen)
        {
            return;
        }
        _crashMarkersSeen = board.crashPointArray.Count;
        MarkCrashBoxes(board, _crashBox);
    }

    // The plinth's top, under every tile: opaque, so what lies under the board there never shows.
    private static void PlinthTop(Span<Vector2> into)
    {
        var o = Geo.Outline;
        into[0] = o[0] + new Vector2(0, 5);
        into[1] = o[1] + new Vector2(8, 0);
        into[2] = o[2] + new Vector2(0, -5);
        into[3] = o[3] + new Vector2(-8, 0);
    }

    // A raised turf plinth under the board, with its shadow on the grass.
    private static void DrawBase(ICanvas c)
    {
        var o = Geo.Outline;
        Span<Vector2> p = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            p[i] = o[i] + new Vector2(0, 22);
        }
        c.FillPolygon(p, Rgba.Black.WithAlpha(0.22f));
        Span<Vector2> left = [o[3] + new Vector2(-8, 0), o[0] + new Vector2(0, 5), o[0] + new Vector2(0, 17), o[3] + new Vector2(-8, 12)];
        Span<Vector2> right = [o[0] + new Vector2(0, 5), o[1] + new Vector2(8, 0), o[1] + new Vector2(8, 12), o[0] + new Vector2(0, 17)];
        c.FillPolygon(left, Palette.GrassEdge);
        c.FillPolygon(right, Palette.GrassEdge.Darker(0.25f));
        Span<Vector2> top = stackalloc Vector2[4];
        PlinthTop(top);
        c.FillPolygon(top, Rgba.Hex(0x2F8A40));
    }

    private static void DrawTiles(ICanvas c, bool[] crash)
    {
        foreach (var i in Geo.PaintOrder)
        {
            var (row, column) = BoardLayout.Cell(i);
            var milestone = i is 49 or 99;
            var top = milestone ? Palette.Milestone
                : crash[i] ? Palette.TileCrash
                : (row + column) % 2 == 0 ? Palette.TileA : Palette.TileB;
            c.FillPolygon(Geo.Lefts[i], milestone ? Palette.MilestoneDeep : Palette.TileSideLeft);
            c.FillPolygon(Geo.Rights[i], milestone ? Palette.MilestoneDeep.Darker(0.2f) : Palette.TileSideRight);
            c.FillPolygon(Geo.Tops[i], top);
            if (milestone)
            {
                Paint.Star(c, Geo.Centers[i], 13, 6, 5, -MathF.PI / 2, Rgba.White.WithAlpha(0.55f));
            }
        }
        // The numbers in a pass of their own: text and shapes drawn in turn would split the
        // frame into hundreds of small batches.
        foreach (var i in Geo.PaintOrder)
        {
            var center = Geo.Centers[i];
            if (i is 49 or 99)
            {
                c.Text(NumberText.Of(i + 1), center - new Vector2(0, 7.5f), 14, Rgba.Hex(0x7A4100), TextAlign.Center);
            }
            else
            {
                c.Text(NumberText.Of(i + 1), center - new Vector2(0, 6.5f), 12.5f, (crash[i] ? Palette.DangerDeep : Palette.TileNumber).WithAlpha(0.85f), TextAlign.Center);
            }
        }
        // Row ends: a small arrow shows which way the next row runs.
        for (var row = 0; row < BoardLayout.RowLength - 1; row++)
        {
            var last = (row * BoardLayout.RowLength) + BoardLayout.RowLength - 1;
            var at = Geo.Centers[last] + new Vector2(0, -BoardLayout.TileHeight / 2);
            c.FillCircle(at, 3, Rgba.White.WithAlpha(0.65f));
        }
    }

    private void DrawGlows(ICanvas c, AnimManager effects)
    {
        var now = Time.Time;
        Span<Vector2> d = stackalloc Vector2[4];
        foreach (var e in effects.Effects)
        {
            if (e.Kind != EffectKind.Glow)
            {
                continue;
            }
            var t = (float)((now - e.StartedAt) / e.Seconds);
            var team = Teams.At(e.Text == "2" ? State.Players.player2.teamNo : State.Players.player1.teamNo);
            BoardGeometry.Diamond(d, e.Position, 0.9f);
            c.FillPolygon(d, team.Primary.Lighter(0.35f).WithAlpha(0.55f * (1 - t)));
            BoardGeometry.Diamond(d, e.Position, 0.55f + (0.4f * t));
            c.FillPolygon(d, Rgba.White.WithAlpha(0.35f * (1 - t)));
        }
    }

    private void DrawStartTiles(ICanvas c, MatchViewState s)
    {
        var now = Time.Time;
        Span<Vector2> d = stackalloc Vector2[4];
        Span<Vector2> side = stackalloc Vector2[4];
        foreach (var tile in s.Game.ExtraTiles)
        {
            if (tile.IsGone(now))
            {
                continue;
            }
            var t = tile.IsDropped ? (float)Math.Clamp((now - tile.droppedAt) / tile.delay, 0, 1) : 0f;
            var at = BoardLayout.StartPosition(tile.playerNo) + new Vector2(0, 160 * t * t);
            var alpha = 1 - t;
            var team = Teams.At((tile.playerNo == 2 ? s.Players.player2 : s.Players.player1).teamNo);
            BoardGeometry.Diamond(d, at, 0.72f);
            side[0] = d[3];
            side[1] = d[2];
            side[2] = d[2] + new Vector2(0, 7);
            side[3] = d[3] + new Vector2(0, 7);
            c.FillPolygon(side, team.Primary.Darker(0.45f).WithAlpha(alpha));
            side[0] = d[2];
            side[1] = d[1];
            side[2] = d[1] + new Vector2(0, 7);
            side[3] = d[2] + new Vector2(0, 7);
            c.FillPolygon(side, team.Primary.Darker(0.6f).WithAlpha(alpha));
            c.FillPolygon(d, team.Primary.Lighter(0.2f).WithAlpha(alpha));
            BoardGeometry.Diamond(d, at, 0.45f);
            c.FillPolygon(d, team.Secondary.WithAlpha(0.7f * alpha));
        }
    }

    private static void DrawCrashMarkers(ICanvas c, boardSub board)
    {
        foreach (var m in board.crashPointArray)
        {
            var kind = m.tag;
            var icon = m.Position - new Vector2(0, 13);
            CrashIcons.Badge(c, kind, icon, 9.5f);
            var title = CrashKinds.Title(kind);
            // Readable at the widest view of the smallest window.
            var w = c.MeasureText(title, 12.5f).X + 8;
            var pill = Rect.Centered(m.Position + new Vector2(0, 6), w, 15);
            c.FillRoundedRect(pill, 5, CrashIcons.Colour(kind).Darker(0.35f).WithAlpha(0.92f));
            c.Text(title, new Vector2(pill.Center.X, pill.Y + 1), 12.5f, Rgba.White, TextAlign.Center);
        }
    }
}
