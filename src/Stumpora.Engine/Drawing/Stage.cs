using System.Numerics;

namespace Stumpora.Engine.Drawing;

/// <summary>
/// How a window of a given size becomes the logical canvas the scenes lay themselves out on.
/// The canvas always fills the window (no bars): a wide window gets a landscape canvas at
/// least <see cref="SmallestLandscape"/> and at most <see cref="Landscape"/> high, so one
/// canvas unit is never less than one pixel from 800 x 600 up; a tall window gets a portrait
/// canvas that holds the 540 x 1110 design and extends it on the long side.
/// </summary>
public static class Stage
{
    /// <summary>The portrait design every scene also has.</summary>
    public static readonly Vector2 Portrait = new(540, 1110);

    /// <summary>The landscape canvas of a default window (and of every larger 16:9 one).</summary>
    public static readonly Vector2 Landscape = new(1280, 720);

    /// <summary>The smallest window the layouts promise readable labels for.</summary>
    public static readonly Vector2 SmallestLandscape = new(800, 600);

    /// <summary>Windows narrower than this share of their height get the portrait arrangement.</summary>
    public const float PortraitBelowAspect = 0.75f;

    /// <summary>The canvas for a window of <paramref name="window"/> pixels and the pixels per canvas unit.</summary>
    public static (Vector2 Canvas, float Scale) ForWindow(Vector2 window)
    {
        if (window.X <= 0 || window.Y <= 0)
        {
            return (Landscape, 1f);
        }
        float scale;
        if (window.X < window.Y * PortraitBelowAspect)
        {
            scale = MathF.Min(window.X / Portrait.X, window.Y / Portrait.Y);
        }
        else
        {
            // Grows with the window once it is larger than the default canvas; never below 1,
            // so small windows lay out in their own pixels.
            scale = MathF.Max(1f, MathF.Min(window.Y / Landscape.Y, window.X / 1024f));
        }
        return (window / scale, scale);
    }

    /// <summary>Whether a canvas of <paramref name="canvas"/> units is laid out in the landscape arrangement.</summary>
    public static bool IsLandscape(Vector2 canvas) => canvas.X >= canvas.Y * PortraitBelowAspect;

    /// <summary>A rectangle of <paramref name="size"/> centred on the canvas.</summary>
    public static Rect Centered(Vector2 canvas, Vector2 size) => Rect.Centered(canvas / 2f, size.X, size.Y);

    /// <summary>
    /// Where the portrait design sits on a portrait canvas: centred, at full size (the canvas
    /// only grows around it). On a landscape canvas it is centred too, which is where a scene
    /// that has no landscape arrangement of its own draws.
    /// </summary>
    public static Vector2 PortraitOrigin(Vector2 canvas) => (canvas - Portrait) / 2f;

    /// <summary>
    /// The largest scale, at most 1, at which a block of <paramref name="size"/> fits the canvas
    /// with <paramref name="margin"/> units around it.
    /// </summary>
    public static float FitScale(Vector2 canvas, Vector2 size, float margin = 16f) =>
        MathF.Min(1f, MathF.Min((canvas.X - (2 * margin)) / size.X, (canvas.Y - (2 * margin)) / size.Y));
}
