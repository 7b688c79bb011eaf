using System.Numerics;
using System.Runtime.CompilerServices;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Headless;

/// <summary>A canvas that draws nothing: scenes run unchanged in tests and simulations.</summary>
public sealed class HeadlessCanvas(Vector2 size) : ICanvas
{
    // Pictures are kept as the window keeps them: painted again only for a new version.
    private readonly ConditionalWeakTable<object, StrongBox<int>> _versions = new();
    private int _cameraDepth;
    private int _clipDepth;
    private bool _painting;

    public Vector2 Size { get; } = size;

    /// <summary>Draw calls since the last <see cref="Clear"/>; lets a test see that a scene drew.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>How many times a cached picture was painted; lets a test see that still layers are reused.</summary>
    public int Repaints { get; private set; }

    public void Clear(Rgba color) => DrawCalls = 0;

    public void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(paint);
        if (_painting)
        {
            throw new InvalidOperationException("A cached picture cannot draw another one.");
        }
        DrawCalls++;
        if (_versions.TryGetValue(key, out var kept) && kept.Value == version)
        {
            return;
        }
        _versions.AddOrUpdate(key, new StrongBox<int>(version));
        Repaints++;
        _painting = true;
        try
        {
            paint(this);
        }
        finally
        {
            _painting = false;
        }
    }

    public void FillRect(Rect rect, Rgba color) => DrawCalls++;

    public void FillRectGradient(Rect rect, Rgba top, Rgba bottom) => DrawCalls++;

    public void FillRoundedRect(Rect rect, float radius, Rgba color) => DrawCalls++;

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color) => DrawCalls++;

    public void FillCircle(Vector2 center, float radius, Rgba color) => DrawCalls++;

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color) => DrawCalls++;

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) => DrawCalls++;

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) => DrawCalls++;

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => DrawCalls++;

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => DrawCalls++;

    public void Text(string text, Vector2 position, float size, Rgba color, TextAlign align = TextAlign.Left) => DrawCalls++;

    // Roughly the advance of a sans-serif face, so layout code gets plausible sizes.
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);

    public void BeginCamera(Camera2D camera)
    {
        if (_painting)
        {
            throw new InvalidOperationException("A cached picture cannot begin a camera.");
        }
        if (_cameraDepth++ > 0)
        {
            throw new InvalidOperationException("Cameras do not nest.");
        }
    }

    public void EndCamera()
    {
        if (--_cameraDepth < 0)
        {
            throw new InvalidOperationException("EndCamera without BeginCamera.");
        }
    }

    public void PushClip(Rect rect) => _clipDepth++;

    public void PopClip()
    {
        if (--_clipDepth < 0)
        {
            throw new InvalidOperationException("PopClip without PushClip.");
        }
    }
}
