/*
 * Lets a test draw UI and check which strings came out. Text appends each string and Clear empties
 * the list, so it holds what was drawn since the last clear. Shapes, camera and clip calls do
 * nothing, so text is recorded even when a clip would hide it.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Tests.UI;

/// <summary>A canvas that keeps the texts it was asked to draw.</summary>
internal sealed class RecordingCanvas : ICanvas
{
    public List<string> Texts { get; } = [];

    public Vector2 Size => new(540, 1110);

    public void Clear(Rgba color) => Texts.Clear();

    public void Text(string text, Vector2 position, float size, Rgba color, TextAlign align = TextAlign.Left) => Texts.Add(text);

    /// <summary>
    /// Width grows with the character count, so layout does not depend on a font: 10 characters at
    /// size 20 measure 110 x 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);

    /// <summary>
    /// Paints at once on each call and ignores key, version and offset, so texts inside cached
    /// blocks are recorded on every draw.
    /// </summary>
    public void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, Vector2 offset = default) => paint(this);

    public void FillRect(Rect rect, Rgba color)
    {
    }

    public void FillRectGradient(Rect rect, Rgba top, Rgba bottom)
    {
    }

    public void FillRoundedRect(Rect rect, float radius, Rgba color)
    {
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color)
    {
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color)
    {
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
    }

    public void BeginCamera(Camera2D camera)
    {
    }

    public void EndCamera()
    {
    }

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}
