using System.Numerics;
using System.Runtime.CompilerServices;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Headless;

/// <summary>
/// A canvas that draws nothing: scenes run unchanged in tests and simulations. Its size follows
/// a window size as the real window's does (<see cref="Stage"/>); with <see cref="RecordTexts"/>
/// on it keeps where each text landed, for tests of the layout.
/// </summary>
public sealed class HeadlessCanvas(Vector2 size) : ICanvas
{
    private readonly Stack<Rect> _clips = new();
    private Camera2D? _camera;
    private Vector2 _paintOffset;
    // Pictures are kept as the window keeps them: painted again only for a new version.
    private readonly ConditionalWeakTable<object, StrongBox<int>> _versions = new();
    private int _cameraDepth;
    private int _clipDepth;
    private bool _painting;

    public Vector2 Size { get; private set; } = size;

    /// <summary>Window pixels per canvas unit.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>Keep the texts of each frame in <see cref="Texts"/>.</summary>
    public bool RecordTexts { get; set; }

    /// <summary>The texts drawn since the last <see cref="Clear"/>, when recording.</summary>
    public List<DrawnText> Texts { get; } = [];

    /// <summary>Opaque rectangles drawn since the last <see cref="Clear"/> (canvas units, clipped), with their draw order: what hides a text under them.</summary>
    public List<(Rect Area, int Order)> Covers { get; } = [];

    /// <summary>Lays the canvas out as a window of <paramref name="window"/> pixels would be.</summary>
    public void SetWindow(Vector2 window)
    {
        (Size, PixelScale) = Stage.ForWindow(window);
    }

    /// <summary>Draw calls since the last <see cref="Clear"/>; lets a test see that a scene drew.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>How many times a cached picture was painted; lets a test see that still layers are reused.</summary>
    public int Repaints { get; private set; }

    public void Clear(Rgba color)
    {
        DrawCalls = 0;
        Texts.Clear();
        Covers.Clear();
        _clips.Clear();
        _camera = null;
        _cameraDepth = 0;
        _clipDepth = 0;
    }

    public void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(paint);
        if (_painting)
        {
            throw new InvalidOperationException("A cached picture cannot draw another one.");
        }
        DrawCalls++;
        var fresh = !(_versions.TryGetValue(key, out var kept) && kept.Value == version);
        if (!fresh && !RecordTexts)
        {
            return;
        }
        if (fresh)
        {
            _versions.AddOrUpdate(key, new StrongBox<int>(version));
            Repaints++;
        }
        // Recording sees the picture's texts every frame, where the picture is shown.
        _painting = true;
        _paintOffset = offset;
        try
        {
            paint(this);
        }
        finally
        {
            _painting = false;
            _paintOffset = Vector2.Zero;
        }
    }

    public void FillRect(Rect rect, Rgba color)
    {
        DrawCalls++;
        Cover(rect, color.A, 0);
    }

    public void FillRectGradient(Rect rect, Rgba top, Rgba bottom)
    {
        DrawCalls++;
        Cover(rect, Math.Min(top.A, bottom.A), 0);
    }

    public void FillRoundedRect(Rect rect, float radius, Rgba color)
    {
        DrawCalls++;
        Cover(rect, color.A, radius);
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Rgba color) => DrawCalls++;

    public void FillCircle(Vector2 center, float radius, Rgba color) => DrawCalls++;

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color) => DrawCalls++;

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) => DrawCalls++;

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) => DrawCalls++;

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => DrawCalls++;

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => DrawCalls++;

    public void Text(string text, Vector2 position, float size, Rgba color, TextAlign align = TextAlign.Left)
    {
        DrawCalls++;
        if (!RecordTexts)
        {
            return;
        }
        var width = MeasureText(text, size).X;
        var left = align switch
        {
            TextAlign.Center => position.X - (width / 2),
            TextAlign.Right => position.X - width,
            _ => position.X,
        };
        var bounds = new Rect(left + _paintOffset.X, position.Y + _paintOffset.Y, width, size);
        var zoom = 1f;
        if (_camera is { } cam)
        {
            var p = cam.WorldToScreen(bounds.Position);
            bounds = new Rect(p.X, p.Y, bounds.Width * cam.Zoom, bounds.Height * cam.Zoom);
            zoom = cam.Zoom;
        }
        var clip = _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Size.X, Size.Y);
        Texts.Add(new DrawnText(text, bounds, clip, size * zoom * PixelScale, _camera is not null, color.A / 255f, DrawCalls, _painting));
    }

    // A nearly opaque fill hides what was drawn under it; rounded corners are left out.
    private void Cover(Rect rect, byte alpha, float radius)
    {
        if (!RecordTexts || alpha < 230)
        {
            return;
        }
        rect = rect.Offset(_paintOffset);
        if (_camera is { } cam)
        {
            var p = cam.WorldToScreen(rect.Position);
            rect = new Rect(p.X, p.Y, rect.Width * cam.Zoom, rect.Height * cam.Zoom);
            radius *= cam.Zoom;
        }
        var inset = MathF.Min(radius * 0.3f, MathF.Min(rect.Width, rect.Height) / 2);
        rect = new Rect(rect.X + inset, rect.Y + inset, rect.Width - (2 * inset), rect.Height - (2 * inset));
        if (_clips.Count > 0)
        {
            rect = Intersect(rect, _clips.Peek());
        }
        Covers.Add((rect, DrawCalls));
    }

    // Roughly the advance of a sans-serif face, so layout code gets plausible sizes.
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);

    public void BeginCamera(Camera2D camera)
    {
        if (_cameraDepth++ > 0)
        {
            throw new InvalidOperationException("Cameras do not nest.");
        }
        _camera = camera;
    }

    public void EndCamera()
    {
        if (--_cameraDepth < 0)
        {
            throw new InvalidOperationException("EndCamera without BeginCamera.");
        }
        _camera = null;
    }

    public void PushClip(Rect rect)
    {
        _clipDepth++;
        if (_camera is { } cam)
        {
            var p = cam.WorldToScreen(rect.Position);
            rect = new Rect(p.X, p.Y, rect.Width * cam.Zoom, rect.Height * cam.Zoom);
        }
        _clips.Push(_clips.Count > 0 ? Intersect(_clips.Peek(), rect) : rect);
    }

    public void PopClip()
    {
        if (--_clipDepth < 0)
        {
            throw new InvalidOperationException("PopClip without PushClip.");
        }
        _clips.Pop();
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new Rect(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }
}
