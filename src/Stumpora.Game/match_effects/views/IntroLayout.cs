using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// Where the intro card and, in a private match, the room-code panel sit: side by side in a wide
/// window, stacked in a narrow or tall one, never one over the other.
/// </summary>
public static class IntroLayout
{
    public const float CardWidth = 480;
    public const float CardHeight = 420;

    /// <summary>Beside the code panel the card gives up some of its bottom margin, so the two fit a 600-pixel window stacked.</summary>
    public const float CardHeightWithCode = 400;
    public const float CodeWidth = 440;
    public const float CodeHeight = 150;

    // The intro's ribbon stands this far above its card.
    private const float RibbonRise = 28;
    private const float Gap = 10;

    /// <summary>The centre of the intro card on a canvas of <paramref name="canvas"/>, with or without the code panel.</summary>
    public static Vector2 CardCentre(Vector2 canvas, bool withCode)
    {
        if (!Stage.IsLandscape(canvas))
        {
            var design = new Vector2(canvas.X / 2, 540 + Stage.PortraitOrigin(canvas).Y);
            return withCode ? design - new Vector2(0, (CodeHeight + Gap) / 2) : design;
        }
        if (!withCode)
        {
            return canvas / 2;
        }
        if (SideBySide(canvas))
        {
            return new Vector2((canvas.X / 2) - ((CodeWidth + Gap) / 2), canvas.Y / 2);
        }
        var top = Math.Max(RibbonRise + 2, (canvas.Y - (RibbonRise + CardHeightWithCode + Gap + CodeHeight)) / 2 + RibbonRise);
        return new Vector2(canvas.X / 2, top + (CardHeightWithCode / 2));
    }

    /// <summary>The room-code panel, beside or under the intro card.</summary>
    public static Rect CodePanel(Vector2 canvas)
    {
        var card = CardCentre(canvas, withCode: true);
        if (Stage.IsLandscape(canvas) && SideBySide(canvas))
        {
            return Rect.Centered(new Vector2(card.X + ((CardWidth + Gap) / 2) + (CodeWidth / 2), card.Y), CodeWidth, CodeHeight);
        }
        return Rect.Centered(new Vector2(canvas.X / 2, card.Y + (CardHeightWithCode / 2) + Gap + (CodeHeight / 2)), CodeWidth, CodeHeight);
    }

    /// <summary>The intro card's height, with or without the code panel.</summary>
    public static float Height(bool withCode) => withCode ? CardHeightWithCode : CardHeight;

    private static bool SideBySide(Vector2 canvas) => canvas.X >= CardWidth + CodeWidth + Gap + 60;
}
