using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The stadium behind the board: night sky, floodlights, the stands with their crowd, the outfield, and the HUD's still panels.</summary>
public sealed class StadiumView : MatchView
{
    private const float StandTop = 205f;
    private const float StandBottom = 372f;
    private const int CrowdDots = 420;

    private static readonly Rgba[] CrowdColours =
    [
        Rgba.Hex(0xE53935), Rgba.Hex(0xFDD835), Rgba.Hex(0x1E88E5), Rgba.Hex(0xFFFFFF), Rgba.Hex(0x43A047),
        Rgba.Hex(0xFB8C00), Rgba.Hex(0x8E24AA), Rgba.Hex(0x00ACC1), Rgba.Hex(0xF06292),
    ];

    private readonly Vector2[] _crowd = new Vector2[CrowdDots];
    private readonly Rgba[] _crowdColour = new Rgba[CrowdDots];
    private readonly Rgba[] _crowdShade = new Rgba[CrowdDots];

    // Every third spectator sways, a picture of its own over the still crowd.
    private const int SwayEvery = 3;

    /// <summary>How fast the boundary boards scroll, in canvas units a second.</summary>
    public const float BoardsSpeed = 18f;

    private readonly object _backdropPicture = new();
    private readonly object _swayPicture = new();
    private readonly object _boardsPicture = new();
    private readonly Action<ICanvas> _paintBackdrop;
    private readonly Action<ICanvas> _paintSway;
    private readonly Action<ICanvas> _paintBoards;
    private Arena? _ground;
    private float _drop;

    public StadiumView()
    {
        DrawOrder = -100;
        _paintBackdrop = PaintBackdrop;
        _paintSway = c => PaintCrowd(c, Vector2.Zero, swaying: true);
        _paintBoards = c => PaintBoards(c, Vector2.Zero);
    }

    protected override void Awake()
    {
        // A fixed pattern, not the scene's random source: drawing must never change the match.
        uint h = 2166136261;
        for (var i = 0; i < CrowdDots; i++)
        {
            h = (h ^ (uint)i) * 16777619;
            var row = i % 14;
            var x = (h % 560) - 10f;
            var y = StandTop + 22 + (row * 10.5f) + ((h >> 10) % 4);
            _crowd[i] = new Vector2(x, y);
            _crowdColour[i] = CrowdColours[(h >> 16) % CrowdColours.Length];
            _crowdShade[i] = _crowdColour[i].Darker(0.25f);
        }
    }

    private Arena Ground => _ground ??= Arenas.For(State.Game.matchNo);

    protected override void DrawView(ICanvas c)
    {
        _drop = StandsDrop(Hud);
        // What stands still is one picture the window's size, painted again only when the ground
        // or the window changes, so a frame fills these pixels once. The stands keep still when
        // the camera zooms in: the close-up magnifies the board alone, within its own space.
        var version = State.Game.matchNo;
        c.DrawBackdrop(_backdropPicture, version, _paintBackdrop);
        DrawMoving(c);
    }

    // The swaying crowd and the scrolling boards: thin strips over the still picture, kept where
    // the board's space shows them (the HUD's panels are in the picture under them). Both move
    // in whole pixels, so most frames leave them where they were and draw nothing new there.
    private void DrawMoving(ICanvas c)
    {
        var size = c.Size;
        var drop = new Vector2(0, _drop);
        c.PushClip(Hud.BoardClip);
        try
        {
            var sway = new Vector2(0, MathF.Round(MathF.Sin(Now * 2.2f) * 1.5f));
            for (var k = 0f; k < size.X + 20; k += 560f)
            {
                c.DrawCached(_swayPicture, CrowdBounds, 1, 0, _paintSway, drop + sway + new Vector2(k, 0));
            }
            var scroll = Now * BoardsSpeed % 100f;
            for (var k = 0f; k < size.X + 100; k += 600f)
            {
                c.DrawCached(_boardsPicture, BoardsBounds, 1, 0, _paintBoards, drop + new Vector2(k + 40 + scroll - 100, 0));
            }
        }
        finally
        {
            c.PopClip();
        }
    }

    /// <summary>Where the boundary boards scroll on a canvas laid out as <paramref name="hud"/> (before the board's space clips them).</summary>
    public static Rect BoardsStrip(HudLayout hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        return new(0, StandBottom - 17 + StandsDrop(hud), hud.CanvasSize.X, 17);
    }

    /// <summary>Where the crowd stands on a canvas laid out as <paramref name="hud"/>, above the boards.</summary>
    public static Rect CrowdBand(HudLayout hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        return new(0, StandTop + StandsDrop(hud), hud.CanvasSize.X, StandBottom - 18 - StandTop);
    }

    private static Rect CrowdBounds => new(-20, StandTop, 580, StandBottom - StandTop);

    private static Rect BoardsBounds => new(-24, StandBottom - 17, 608, 17);

    private void PaintBackdrop(ICanvas c)
    {
        var ground = Ground;
        var size = c.Size;
        var drop = new Vector2(0, _drop);
        c.FillRectGradient(new Rect(0, 0, size.X, StandTop + 40 + drop.Y), ground.SkyTop, ground.SkyBottom);
        // A pair at the corners, and one more pair on a very wide canvas.
        for (var x = 70f; x < size.X / 2; x += 700f)
        {
            DrawFloodlight(c, new Vector2(x, 228 + drop.Y), -1);
            DrawFloodlight(c, new Vector2(size.X - x, 228 + drop.Y), 1);
        }

        // Outfield with mowing stripes, band by band in two colours, from under the stands.
        var top = StandBottom + drop.Y;
        c.FillRect(new Rect(0, top - 46, size.X, 46), ground.GrassLight);
        for (var i = 0; top + (i * 46) < size.Y; i++)
        {
            c.FillRect(new Rect(0, top + (i * 46), size.X, 46), i % 2 == 0 ? ground.GrassLight : ground.GrassDark);
        }

        // Stands: a roof line, tiers, and the crowd that keeps still, repeated across a wide window.
        PaintStands(c, drop.Y, ground);
        for (var k = 0f; k < size.X + 20; k += 560f)
        {
            PaintCrowd(c, drop + new Vector2(k, 0), swaying: false);
        }
        // The boundary boards' backing; the boards scroll over it.
        c.FillRect(new Rect(0, StandBottom - 18 + drop.Y, size.X, 18), ground.Boards.Darker(0.2f));
        c.FillRectGradient(new Rect(0, StandBottom + drop.Y, size.X, 40), Rgba.Black.WithAlpha(0.35f), Rgba.Transparent);
        // A faint soft shape under the board.
        var fit = Hud.BoardFit;
        c.FillEllipse(EllipseCentre, 300 * fit, 190 * fit, Rgba.White.WithAlpha(0.05f));
        // The HUD's panels never change either, and the board keeps out from under them.
        TopBarView.PaintStill(c, Hud);
        ControlsView.PaintStill(c, Hud);
    }

    private Vector2 EllipseCentre => Hud.BoardAnchor + new Vector2(0, 20 * Hud.BoardFit);

    // How far the stands move down from the design (up, when negative): as far above the
    // board's centre as in the design, scaled with the board, but never off the top.
    private static float StandsDrop(HudLayout hud)
    {
        var designGap = 575f - StandBottom;
        var wanted = hud.BoardAnchor.Y - (designGap * hud.BoardFit) - StandBottom;
        return MathF.Max(wanted, -StandTop);
    }

    private static void PaintStands(ICanvas c, float drop, Arena ground)
    {
        c.FillRectGradient(new Rect(0, StandTop + drop, c.Size.X, StandBottom - StandTop), ground.StandRoof, ground.Stand);
        for (var t = 0; t < 4; t++)
        {
            c.FillRect(new Rect(0, StandTop + drop + 18 + (t * 38), c.Size.X, 2), Rgba.Black.WithAlpha(0.25f));
        }
    }

    private void PaintCrowd(ICanvas c, Vector2 offset, bool swaying)
    {
        for (var i = 0; i < CrowdDots; i++)
        {
            if ((i % SwayEvery == 0) != swaying)
            {
                continue;
            }
            // Squares, not circles: at this size they look the same and cost far less to fill.
            c.FillRect(Rect.Centered(_crowd[i] + offset, 4.2f, 4.2f), _crowdShade[i]);
        }
    }

    private void PaintBoards(ICanvas c, Vector2 offset)
    {
        var ground = Ground;
        for (var i = 0; i < 6; i++)
        {
            var x = (i * 100f) - 20 + offset.X;
            c.FillRoundedRect(new Rect(x, StandBottom - 16 + offset.Y, 76, 15), 3, ground.Boards);
            c.Text("STUMPORA", new Vector2(x + 6, StandBottom - 16 + offset.Y), 12, ground.BoardsText);
        }
    }

    private static void DrawFloodlight(ICanvas c, Vector2 top, int side)
    {
        const float glow = 0.92f;
        c.FillCircle(top, 80, Rgba.Hex(0xFFF5C0).WithAlpha(0.06f * glow));
        c.FillCircle(top, 45, Rgba.Hex(0xFFF5C0).WithAlpha(0.10f * glow));
        c.Line(top + new Vector2(0, 10), top + new Vector2(side * 8, 160), 4, Rgba.Hex(0x59627F));
        c.FillRoundedRect(Rect.Centered(top, 44, 24), 4, Rgba.Hex(0x3A4260));
        for (var r = 0; r < 2; r++)
        {
            for (var k = 0; k < 4; k++)
            {
                c.FillCircle(top + new Vector2(-15 + (k * 10), -5 + (r * 10)), 3.6f, Rgba.Hex(0xFFFBE6).WithAlpha(glow));
            }
        }
    }
}
