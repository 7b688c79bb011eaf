using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// Where the HUD's parts sit on a canvas of a given size; the views draw there and the input
/// hit-tests there. A tall canvas gets the portrait design (the top bar over the board, the
/// controls under it); a wide one puts the players, scoreboard and mini-map in a column at the
/// left, the die, powers and chat in one at the right and the board between them; a landscape
/// canvas too narrow for two columns keeps the top bar across the top and the controls at the right.
/// </summary>
public sealed class HudLayout
{
    public const float AvatarRadius = 36f;
    public const float DieButtonRadius = 66f;
    public const float PowerRadius = 34f;
    public const float OpponentPowerRadius = 12f;

    /// <summary>The board's extent around its centre at the overview, pieces and crash badges included.</summary>
    public static readonly Vector2 BoardExtent = new(560, 420);

    /// <summary>The side-1 power buttons in the order they are drawn.</summary>
    public static readonly Power[] PowerOrder = [Power.PlusOne, Power.Shield, Power.SuperPower];

    // The portrait design, in its own 540 x 1110 space.
    private static readonly Rect DesignTopBar = new(8, 8, 524, 178);

    [ThreadStatic]
    private static HudLayout? _last;

    private HudLayout(Vector2 canvas)
    {
        CanvasSize = canvas;
        IsLandscape = Stage.IsLandscape(canvas);
        if (!IsLandscape)
        {
            Portrait(Stage.PortraitOrigin(canvas));
        }
        else if (canvas.X >= 1100)
        {
            Columns(canvas);
        }
        else
        {
            Compact(canvas);
        }
        SettingsCard = Rect.Centered(canvas / 2, SettingsLayout.Card.Width, SettingsLayout.Card.Height);
    }

    public Vector2 CanvasSize { get; }

    public bool IsLandscape { get; }

    /// <summary>The panel behind the players and the scoreboard.</summary>
    public Rect TopBar { get; private set; }

    public Vector2 Avatar1 { get; private set; }

    public Vector2 Avatar2 { get; private set; }

    public Rect Scoreboard { get; private set; }

    public Rect PrizePill { get; private set; }

    /// <summary>The mini-map at its small size.</summary>
    public Rect MiniMap { get; private set; }

    /// <summary>The mini-map grown over the board.</summary>
    public Rect MiniMapBig { get; private set; }

    /// <summary>The opponent's power counters: plus one, shield, super power.</summary>
    public Vector2[] OpponentPowers { get; private set; } = [];

    /// <summary>The panel behind the die and the power buttons.</summary>
    public Rect BottomBar { get; private set; }

    public Vector2 DieCenter { get; private set; }

    public Vector2[] PowerButtons { get; private set; } = [];

    /// <summary>Where the turn line sits (its top centre) and the power hint.</summary>
    public Vector2 TurnLabel { get; private set; }

    public Vector2 PowerHint { get; private set; }

    public Rect Gear { get; private set; }

    public Rect ChatButton { get; private set; }

    /// <summary>Where each side's chat bubble points.</summary>
    public Vector2 ChatTail1 { get; private set; }

    public Vector2 ChatTail2 { get; private set; }

    /// <summary>Which way the opponent's bubble opens from its tail: inwards (-1) where the pictures stand at the edges, outwards (1) where they stand side by side.</summary>
    public int ChatOpens2 { get; private set; } = -1;

    /// <summary>How far this player's phrase bubble starts behind its tail.</summary>
    public float ChatBack1 { get; private set; } = 18;

    /// <summary>The part of the canvas the board may use: between the HUD and the controls.</summary>
    public Rect BoardRegion { get; private set; }

    /// <summary>The big screen in the stands; empty where the layout has no room for it.</summary>
    public Rect StadiumScreen { get; private set; }

    /// <summary>What the board is drawn inside: it never shows under the HUD's panels.</summary>
    public Rect BoardClip { get; private set; }

    /// <summary>What the magnified board and what lies on it are drawn inside: its own space, never under the score panel or the mini-map.</summary>
    public Rect CloseUpClip { get; private set; }

    /// <summary>Where the board's centre appears on the canvas at the overview.</summary>
    public Vector2 BoardAnchor => BoardRegion.Center;

    /// <summary>The board's magnification at the overview: the whole board fits its region.</summary>
    public float BoardFit => MathF.Min(BoardRegion.Width / BoardExtent.X, BoardRegion.Height / BoardExtent.Y);

    /// <summary>The settings card, centred.</summary>
    public Rect SettingsCard { get; }

    /// <summary>The layout of a canvas of <paramref name="canvas"/> units (the last one is kept).</summary>
    public static HudLayout For(Vector2 canvas)
    {
        var last = _last;
        if (last is null || last.CanvasSize != canvas)
        {
            _last = last = new HudLayout(canvas);
        }
        return last;
    }

    /// <summary>
    /// The match camera as the views draw the board through it. At rest the board is whole and
    /// still in its region, at the size that fits it. The match camera's zoom-ins (a crash, a
    /// piece's own roll) magnify it within that space, clipped to <see cref="CloseUpClip"/>, and
    /// pan towards what the camera follows only as far as the view stays on the board; the
    /// camera's zoom-out eases it back.
    /// </summary>
    public Camera2D Camera(Zoom zoom, Vector2 shake = default)
    {
        ArgumentNullException.ThrowIfNull(zoom);
        var scale = BoardFit * Magnification(zoom.size);
        // The view's half size in board units, and what the board leaves around it to pan in.
        var slack = Vector2.Max(Vector2.Zero, BoardExtent - (BoardRegion.Size / scale)) / 2f;
        var pan = Vector2.Clamp(zoom.position - Zoom.BoardCentre, -slack, slack);
        // In steps of half a canvas unit on screen: a camera that has all but caught up with what
        // it follows stops changing the picture, so the window stops drawing it.
        var step = 0.5f / scale;
        pan = new Vector2(MathF.Round(pan.X / step) * step, MathF.Round(pan.Y / step) * step);
        return new(Zoom.BoardCentre + pan, BoardAnchor + shake, scale);
    }

    /// <summary>Whether the board is seen whole at its fit (the camera zoomed out).</summary>
    public static bool AtRest(Zoom zoom)
    {
        ArgumentNullException.ThrowIfNull(zoom);
        return Magnification(zoom.size) <= 1f;
    }

    /// <summary>How much closer than the fit the camera can bring the board (its closest zoom).</summary>
    public static float MostMagnification(Zoom zoom)
    {
        ArgumentNullException.ThrowIfNull(zoom);
        return Magnification(zoom.MinSize);
    }

    // The overview is the zoomed-out size; the pinch's wider sizes do not shrink the board.
    private static float Magnification(float size) => size >= Zoom.ZoomOutSize ? 1f : Zoom.ZoomOutSize / MathF.Max(size, 0.01f);

    /// <summary>The side-1 power button under <paramref name="pointer"/>, if any.</summary>
    public Power? PowerButtonAt(Vector2 pointer)
    {
        for (var i = 0; i < PowerButtons.Length; i++)
        {
            if (Vector2.Distance(pointer, PowerButtons[i]) <= PowerRadius)
            {
                return PowerOrder[i];
            }
        }
        return null;
    }

    public bool OnDieButton(Vector2 pointer) => Vector2.Distance(pointer, DieCenter) <= DieButtonRadius;

    private void Portrait(Vector2 o)
    {
        TopBar = DesignTopBar.Offset(o);
        Avatar1 = o + new Vector2(62, 70);
        Avatar2 = o + new Vector2(478, 70);
        Scoreboard = new Rect(128, 16, 284, 120).Offset(o);
        PrizePill = new Rect(195, 146, 150, 32).Offset(o);
        OpponentPowers = [o + new Vector2(360, 163), o + new Vector2(390, 163), o + new Vector2(420, 163)];
        MiniMap = new Rect(12, 196, 112, 112).Offset(o);
        MiniMapBig = Rect.Centered(o + new Vector2(270, 560), 460, 460);
        BottomBar = new Rect(0, 905, 540, 205).Offset(o);
        DieCenter = o + new Vector2(425, 1000);
        PowerButtons = [o + new Vector2(62, 1000), o + new Vector2(148, 1000), o + new Vector2(234, 1000)];
        TurnLabel = new Vector2(DieCenter.X, BottomBar.Bottom - 26);
        PowerHint = new Vector2(PowerButtons[1].X, BottomBar.Y + 12);
        Gear = new Rect(478, 196, 50, 50).Offset(o);
        ChatButton = new Rect(478, 254, 50, 50).Offset(o);
        ChatTail1 = o + new Vector2(78, 178);
        ChatTail2 = o + new Vector2(462, 178);
        // The board's own space in the design: under the top bar and the mini-map, over the controls.
        BoardRegion = new Rect(-10, 365, 560, 420).Offset(o);
        StadiumScreen = new Rect(160, 200, 220, 86).Offset(o);
        BoardClip = new Rect(o.X, TopBar.Bottom + 2, 540, BottomBar.Y - TopBar.Bottom - 2);
        // The mini-map and its label stand over the board's space in the design.
        var underMap = MiniMap.Bottom + 22;
        CloseUpClip = new Rect(o.X, underMap, 540, BottomBar.Y - underMap);
    }

    // Wide: players, scoreboard and mini-map in a column at the left; die, powers and chat at the right.
    private void Columns(Vector2 canvas)
    {
        const float column = 308f;
        var left = new Rect(12, 12, column, canvas.Y - 24);
        Scoreboard = new Rect(left.X + 12, left.Y + 12, 284, 120);
        PrizePill = new Rect(left.Center.X - 75, Scoreboard.Bottom + 10, 150, 32);
        Avatar1 = new Vector2(left.X + 70, PrizePill.Bottom + 64);
        Avatar2 = new Vector2(left.Right - 70, PrizePill.Bottom + 64);
        OpponentPowers = [Avatar2 + new Vector2(-30, 128), Avatar2 + new Vector2(0, 128), Avatar2 + new Vector2(30, 128)];
        var mapTop = Avatar2.Y + 160;
        var map = Math.Clamp(left.Bottom - mapTop - 34, 96, 200);
        MiniMap = new Rect(left.Center.X - (map / 2), mapTop, map, map);
        TopBar = left with { Height = MiniMap.Bottom + 30 - left.Y };

        var right = new Rect(canvas.X - 12 - 272, 12, 272, canvas.Y - 24);
        Gear = new Rect(right.Right - 62, right.Y + 10, 50, 50);
        ChatButton = new Rect(right.Right - 120, right.Y + 10, 50, 50);
        ChatTail1 = Avatar1 + new Vector2(0, 110);
        ChatTail2 = Avatar2 + new Vector2(0, 110);
        // The two pictures share the panel: both bubbles open to the right, this player's from the
        // panel's edge, so one bubble never covers the other.
        ChatOpens2 = 1;
        ChatBack1 = Avatar1.X - left.X - 12;
        var controlsTop = right.Y + 78;
        BottomBar = new Rect(right.X, controlsTop, right.Width, right.Bottom - controlsTop);
        var middle = BottomBar.Y + (BottomBar.Height * 0.38f);
        DieCenter = new Vector2(BottomBar.Center.X, MathF.Max(BottomBar.Y + 110, middle));
        TurnLabel = new Vector2(DieCenter.X, DieCenter.Y + DieButtonRadius + 16);
        var powersY = MathF.Min(BottomBar.Bottom - 72, TurnLabel.Y + 110);
        PowerButtons = [new(BottomBar.Center.X - 82, powersY), new(BottomBar.Center.X, powersY), new(BottomBar.Center.X + 82, powersY)];
        PowerHint = new Vector2(BottomBar.Center.X, powersY - PowerRadius - 30);

        BoardRegion = new Rect(TopBar.Right + 8, 0, BottomBar.X - TopBar.Right - 16, canvas.Y);
        BoardClip = BoardRegion;
        CloseUpClip = BoardRegion;
        StadiumScreen = Rect.Centered(new Vector2(BoardRegion.Center.X, 56), 220, 86);
        MiniMapBig = Rect.Centered(BoardAnchor, MathF.Min(460, BoardRegion.Width - 40), MathF.Min(460, BoardRegion.Width - 40));
    }

    // Narrow landscape (4:3 and the like): the top bar across the top, the controls down the right.
    private void Compact(Vector2 canvas)
    {
        var o = Vector2.Zero;
        TopBar = DesignTopBar;
        Avatar1 = o + new Vector2(62, 70);
        Avatar2 = o + new Vector2(478, 70);
        Scoreboard = new Rect(128, 16, 284, 120);
        PrizePill = new Rect(195, 146, 150, 32);
        OpponentPowers = [new Vector2(360, 163), new Vector2(390, 163), new Vector2(420, 163)];
        var mapSize = MathF.Min(150, canvas.X - TopBar.Right - 24 - 62);
        MiniMap = new Rect(TopBar.Right + 14, 14, mapSize, mapSize);
        Gear = new Rect(canvas.X - 62, 12, 50, 50);
        ChatButton = new Rect(canvas.X - 62, 70, 50, 50);
        ChatTail1 = new Vector2(78, 178);
        ChatTail2 = new Vector2(462, 178);

        var right = new Rect(canvas.X - 12 - 236, MathF.Max(TopBar.Bottom, MiniMap.Bottom + 28) + 8, 236, 0);
        BottomBar = right with { Height = canvas.Y - 12 - right.Y };
        DieCenter = new Vector2(BottomBar.Center.X, BottomBar.Y + 86);
        TurnLabel = new Vector2(DieCenter.X, DieCenter.Y + DieButtonRadius + 12);
        var powersY = MathF.Min(BottomBar.Bottom - 52, TurnLabel.Y + 96);
        PowerButtons = [new(BottomBar.Center.X - 76, powersY), new(BottomBar.Center.X, powersY), new(BottomBar.Center.X + 76, powersY)];
        PowerHint = new Vector2(BottomBar.Center.X, powersY - PowerRadius - 26);

        BoardRegion = new Rect(0, TopBar.Bottom + 8, BottomBar.X - 8, canvas.Y - TopBar.Bottom - 8);
        BoardClip = BoardRegion;
        CloseUpClip = BoardRegion;
        var big = MathF.Min(460, MathF.Min(BoardRegion.Width, BoardRegion.Height) - 30);
        MiniMapBig = Rect.Centered(BoardAnchor, big, big);
    }
}
