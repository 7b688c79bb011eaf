using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>Where the HUD's parts sit on the 540 x 1110 canvas; the views draw there and the input hit-tests there.</summary>
public static class HudLayout
{
    public static readonly Rect TopBar = new(8, 8, 524, 178);
    public static readonly Vector2 Avatar1 = new(62, 70);
    public static readonly Vector2 Avatar2 = new(478, 70);
    public const float AvatarRadius = 36f;
    public static readonly Rect Scoreboard = new(128, 16, 284, 120);
    public static readonly Rect PrizePill = new(195, 146, 150, 32);
    public static readonly Rect MiniMap = new(12, 196, 112, 112);

    /// <summary>Where the board's centre appears on the canvas at the overview.</summary>
    public static readonly Vector2 BoardAnchor = new(270, 575);

    public static readonly Rect BottomBar = new(0, 905, 540, 205);
    public static readonly Vector2 DieCenter = new(425, 1000);
    public const float DieButtonRadius = 66f;
    public static readonly Vector2[] PowerButtons = [new(62, 1000), new(148, 1000), new(234, 1000)];
    public const float PowerRadius = 34f;

    /// <summary>The opponent's power counters in the top bar: plus one, shield, super power.</summary>
    public static readonly Vector2[] OpponentPowers = [new(362, 163), new(390, 163), new(418, 163)];
    public const float OpponentPowerRadius = 12f;

    public static readonly Vector2 CanvasSize = new(540, 1110);

    /// <summary>The match camera as the views draw the board through it.</summary>
    public static Camera2D Camera(Zoom zoom) =>
        new(zoom.position, BoardAnchor, zoom.Magnification(zoom.size));

    /// <summary>The side-1 power buttons in the order they are drawn.</summary>
    public static readonly Power[] PowerOrder = [Power.PlusOne, Power.Shield, Power.SuperPower];

    /// <summary>The side-1 power button under <paramref name="pointer"/>, if any.</summary>
    public static Power? PowerButtonAt(Vector2 pointer)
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

    public static bool OnDieButton(Vector2 pointer) => Vector2.Distance(pointer, DieCenter) <= DieButtonRadius;
}
