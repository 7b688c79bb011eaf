using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>Where the result card and its buttons sit, shared by the view that draws the card and the buttons on it.</summary>
public static class ResultLayout
{
    public const float CardWidth = 470f;
    public const float CardHeight = 500f;
    private const float ButtonHeight = 52f;
    private const float ButtonsTop = 402f;

    // The badge stands above the card's top edge: in a wide window the card sits this much below the middle so the badge stays in view.
    private const float BadgeRoom = 28f;

    /// <summary>The middle of the result: the design's height in a tall window, just below the middle of a wide one.</summary>
    public static Vector2 Center(Vector2 canvas) =>
        HudLayout.For(canvas).IsLandscape ? new Vector2(canvas.X / 2, (canvas.Y / 2) + BadgeRoom) : new Vector2(canvas.X / 2, 560 + Stage.PortraitOrigin(canvas).Y);

    /// <summary>The full card (grown).</summary>
    public static Rect Card(Vector2 canvas) => Rect.Centered(Center(canvas), CardWidth, CardHeight);

    /// <summary>Home: the whole row offline, the left half beside Rematch online.</summary>
    public static Rect Home(Vector2 canvas, bool withRematch)
    {
        var row = Row(canvas);
        return withRematch ? new Rect(row.X, row.Y, (row.Width / 2) - 8, row.Height) : row;
    }

    /// <summary>The dice line: at the top of the score box, between the two players' faces.</summary>
    public static Rect Dice(Vector2 canvas)
    {
        var card = Card(canvas);
        return Rect.Centered(new Vector2(card.Center.X, card.Y + 190 + 20), 150, 24);
    }

    public static Rect Rematch(Vector2 canvas)
    {
        var row = Row(canvas);
        return new Rect(row.Center.X + 8, row.Y, (row.Width / 2) - 8, row.Height);
    }

    private static Rect Row(Vector2 canvas)
    {
        var card = Card(canvas);
        return new Rect(card.X + 60, card.Y + ButtonsTop, card.Width - 120, ButtonHeight);
    }
}
