using System.Numerics;

namespace Stumpora.Engine.Drawing;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Which face a text is drawn in: the body face for reading, the display face for titles and numbers.</summary>
public enum TextFace
{
    Body,
    Display,
}

/// <summary>
/// Everything a scene draws goes through this: the window backend renders it, the headless
/// backend only measures. Coordinates are logical canvas units unless a camera is active.
/// </summary>
public interface ICanvas
{
    /// <summary>Logical canvas size (the portrait 540 x 1110 unless the host says otherwise).</summary>
    Vector2 Size { get; }

    void Clear(Rgba color);

    void FillRect(Rect rect, Rgba color);

    void FillRectGradient(Rect rect, Rgba top, Rgba bottom);

    /// <summary>Rounded rectangle; <paramref name="radius"/> in canvas units.</summary>
    void FillRoundedRect(Rect rect, float radius, Rgba color);

    void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color);

    void FillCircle(Vector2 center, float radius, Rgba color);

    /// <summary>A ring or arc; angles in degrees, 0 at the top, growing clockwise.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color);

    void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color);

    void Line(Vector2 from, Vector2 to, float thickness, Rgba color);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color);

    /// <summary>A convex polygon, points in order (either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color);

    void Text(string text, Vector2 position, float size, Rgba color, TextAlign align = TextAlign.Left);

    Vector2 MeasureText(string text, float size);

    /// <summary>Text in <paramref name="face"/>; a backend with one face draws it in that.</summary>
    void Text(string text, Vector2 position, float size, Rgba color, TextAlign align, TextFace face) => Text(text, position, size, color, align);

    /// <summary>The size of a text in <paramref name="face"/>.</summary>
    Vector2 MeasureText(string text, float size, TextFace face) => MeasureText(text, size);

    /// <summary>
    /// Draws what <paramref name="paint"/> draws inside <paramref name="bounds"/>, moved by
    /// <paramref name="offset"/>. The window backend paints it once into an off-screen picture and
    /// shows that picture again until <paramref name="version"/> changes (or the window's scale
    /// does), so still layers cost one quad a frame. <paramref name="detail"/> is the largest
    /// magnification the picture is seen at (a camera's closest zoom), so it stays sharp there;
    /// drawn without a camera at detail 1, it lands on whole window pixels. Keys are compared by
    /// reference. <paramref name="paint"/> may clip and look through a camera (outside one) but draws no cached picture.
    /// </summary>
    void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, Vector2 offset = default);

    /// <summary>
    /// <see cref="DrawCached(object, Rect, float, int, Action{ICanvas}, Vector2)"/> of a picture whose
    /// paint covers the convex <paramref name="solid"/> (its own units, at most 16 points) with opaque
    /// colour: the window backend leaves out what earlier draws would put under that part.
    /// </summary>
    void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, ReadOnlySpan<Vector2> solid) => DrawCached(key, bounds, detail, version, paint);

    /// <summary>
    /// Keeps the cached picture of <paramref name="key"/> though it is not drawn this frame (a view
    /// that shows one of two pictures at a time), so it is there, painted, when it is drawn again.
    /// </summary>
    void KeepCached(object key)
    {
    }

    /// <summary>
    /// A cached picture of the whole canvas that <paramref name="paint"/> covers with opaque
    /// colour (a scene's backdrop): the window backend copies it without blending, the cheapest
    /// way to fill every pixel once.
    /// </summary>
    void DrawBackdrop(object key, int version, Action<ICanvas> paint) => DrawCached(key, new Rect(0, 0, Size.X, Size.Y), 1, version, paint);

    /// <summary>Draws what follows through a 2D camera until <see cref="EndCamera"/>.</summary>
    void BeginCamera(Camera2D camera);

    void EndCamera();

    /// <summary>Clips what follows to <paramref name="rect"/> until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
