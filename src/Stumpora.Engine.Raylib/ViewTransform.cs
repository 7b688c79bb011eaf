using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// A uniform scale followed by a translation: how canvas (or camera world) units land on
/// window pixels. Cameras never rotate, so this is all the drawing needs.
/// </summary>
public readonly record struct ViewTransform(float Scale, Vector2 Translation)
{
    public static readonly ViewTransform Identity = new(1f, Vector2.Zero);

    /// <summary>The canvas of a window of <paramref name="window"/> pixels, as <see cref="Stage"/> lays it: no bars.</summary>
    public static ViewTransform Fill(Vector2 window) => new(Stage.ForWindow(window).Scale, Vector2.Zero);

    /// <summary>
    /// The letterbox of <paramref name="canvas"/> in a window of <paramref name="window"/> pixels:
    /// the largest uniform scale that fits, centred, bars on the two remaining sides.
    /// </summary>
    public static ViewTransform Letterbox(Vector2 window, Vector2 canvas)
    {
        if (window.X <= 0 || window.Y <= 0 || canvas.X <= 0 || canvas.Y <= 0)
        {
            return new ViewTransform(1f, Vector2.Zero);
        }
        var scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        var offset = (window - (canvas * scale)) / 2f;
        return new ViewTransform(scale, offset);
    }

    public Vector2 Apply(Vector2 point) => (point * Scale) + Translation;

    public Vector2 Inverse(Vector2 point) => (point - Translation) / Scale;

    public Rect Apply(Rect rect)
    {
        var p = Apply(rect.Position);
        return new Rect(p.X, p.Y, rect.Width * Scale, rect.Height * Scale);
    }

    /// <summary>This transform seen through a game camera: world → canvas → window.</summary>
    public ViewTransform Through(Camera2D camera)
    {
        var zoom = camera.Zoom;
        var canvasTranslation = camera.Offset - (camera.Target * zoom);
        return new ViewTransform(Scale * zoom, (canvasTranslation * Scale) + Translation);
    }
}
