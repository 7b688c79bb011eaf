using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>A view of the match: reads the controllers' state and draws it, never changes the rules.</summary>
public abstract class MatchView : Behaviour
{

    /// <summary>The controllers, found on first use (views may draw before their own Start).</summary>
    [Resolved] protected MatchViewState State { get; private set; } = null!;

    /// <summary>Draws the view clipped to the canvas, so nothing spills into the window's letterbox bars.</summary>
    protected sealed override void Draw(ICanvas canvas)
    {
        canvas.PushClip(Clip(canvas));
        try
        {
            DrawView(canvas);
        }
        finally
        {
            canvas.PopClip();
        }
    }

    protected abstract void DrawView(ICanvas canvas);

    /// <summary>What the view is drawn inside: the canvas, or less (the board keeps out from under the HUD).</summary>
    protected virtual Rect Clip(ICanvas canvas) => new(0, 0, canvas.Size.X, canvas.Size.Y);

    /// <summary>Where the HUD's parts are on the canvas as it is now.</summary>
    protected HudLayout Hud => HudLayout.For(Host.Platform.Canvas.Size);

    /// <summary>The camera the board's views draw through, with the board's shake.</summary>
    protected Camera2D BoardCamera => Hud.Camera(State.Zoom, State.Shake?.Offset ?? default);

    /// <summary>Whether the board is at rest: not shaken, and seen whole at its fit, not magnified.</summary>
    protected bool BoardStill => (State.Shake?.Offset ?? default) == System.Numerics.Vector2.Zero && HudLayout.AtRest(State.Zoom);

    /// <summary>What the board's views are clipped to: its space at rest, the close-up's when magnified.</summary>
    protected Rect BoardViewsClip => HudLayout.AtRest(State.Zoom) ? Hud.BoardClip : Hud.CloseUpClip;

    /// <summary>Game time as a float, for animation phases.</summary>
    protected float Now => (float)Time.Time;
}
