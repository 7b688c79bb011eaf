using System.Numerics;
using Stumpora.Engine.Drawing;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

// A frame's draw calls are recorded and drawn when the frame ends, and then only where the
// window changed: on a software renderer every pixel filled costs, and most of a frame's pixels
// are the same as the last frame's.
public sealed partial class RaylibCanvas
{
    // Pixels a shape may spill over its outline: the faded edge and rounding.
    private const int EdgePixels = 2;

    private readonly DirtyTiles _tiles = new();
    private readonly List<PixelRect> _dirty = [];
    private readonly List<Vector2> _points = [];
    private readonly DrawFingerprint _commandPrint = new();
    private DrawCommand[] _commands = new DrawCommand[512];
    private int _commandCount;
    private bool _replaying;
    private bool _kept;
    private ViewTransform? _applied;

    /// <summary>The window rectangles the last frame drew; the rest of the window is as the frame before left it.</summary>
    internal IReadOnlyList<PixelRect> Dirty => _dirty;

    /// <summary>Window pixels the last frame drew (for the benchmark's figures).</summary>
    public long DirtyPixels { get; private set; }

    // Draw calls are recorded during a frame, drawn at once while a picture is painted.
    private bool Recording => _inFrame && !_silent && !_painting && !_replaying;

    private PixelRect ClipNow => _clips.Count > 0 ? _clips.Peek() : new PixelRect(0, 0, (int)_window.X, (int)_window.Y);

    /// <summary>
    /// The command for <paramref name="local"/> (the units being drawn) spilling
    /// <paramref name="margin"/> more, or false when nothing of it is inside the clip.
    /// </summary>
    private bool Begin(DrawKind kind, Rect local, float margin, out DrawCommand command)
    {
        var clip = ClipNow;
        var window = Current.Apply(local.Inflate(margin));
        if (!(float.IsFinite(window.X) && float.IsFinite(window.Y) && float.IsFinite(window.Right) && float.IsFinite(window.Bottom)))
        {
            command = default;
            return false;
        }
        // Far outside the window is outside every clip; whole pixels stay in range.
        const float far = 16384f;
        var left = Math.Clamp(window.X, -far, far);
        var top = Math.Clamp(window.Y, -far, far);
        window = new Rect(left, top, Math.Clamp(window.Right, -far, far) - left, Math.Clamp(window.Bottom, -far, far) - top);
        var bounds = PixelRect.Covering(window);
        bounds = new PixelRect(bounds.X - EdgePixels, bounds.Y - EdgePixels, bounds.Width + (2 * EdgePixels), bounds.Height + (2 * EdgePixels)).Intersect(clip);
        command = new DrawCommand { Kind = kind, Transform = Current, Clip = clip, Bounds = bounds };
        return bounds.Width > 0 && bounds.Height > 0;
    }

    private void Push(in DrawCommand command)
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        ref var kept = ref _commands[_commandCount++];
        kept = command;
        kept.Hash = Digest(kept);
        _tiles.Add(kept.Bounds, kept.Hash);
    }

    private ulong Digest(in DrawCommand c)
    {
        var p = _commandPrint;
        p.Reset();
        p.Add((int)c.Kind).Add(c.Transform.Scale).Add(c.Transform.Translation)
            .Add(c.Clip.X).Add(c.Clip.Y).Add(c.Clip.Width).Add(c.Clip.Height)
            .Add(c.Rect).Add(c.A).Add(c.B).Add(c.C).Add(c.F0).Add(c.F1).Add(c.F2).Add(c.F3)
            .Add(c.Color).Add(c.Color2).Add(c.Count);
        if (c.Kind == DrawKind.Polygon)
        {
            for (var i = 0; i < c.Count; i++)
            {
                p.Add(_points[c.Start + i]);
            }
        }
        else
        {
            p.Add(c.Start);
        }
        if (c.Text is { } text)
        {
            p.Add(text);
        }
        if (c.Picture is { } picture)
        {
            p.AddIdentity(picture).Add(picture.Serial);
        }
        return p.Value;
    }

    /// <summary>Draws the recorded commands where the window changed; returns the pixels drawn.</summary>
    private void DrawChanged()
    {
        _tiles.Changed(_dirty, _kept);
        DirtyPixels = 0;
        // A picture painted during the frame left its own transform behind.
        _applied = null;
        _replaying = true;
        try
        {
            foreach (var area in _dirty)
            {
                DirtyPixels += (long)area.Width * area.Height;
                for (var i = 0; i < _commandCount; i++)
                {
                    ref var c = ref _commands[i];
                    var part = c.Bounds.Intersect(area);
                    if (part.Width == 0 || part.Height == 0)
                    {
                        continue;
                    }
                    Use(c.Transform);
                    Scissor(c.Clip.Intersect(area));
                    Execute(ref c);
                }
            }
        }
        finally
        {
            // The next frame starts with no scissor in force.
            SetScissor(null);
            _replaying = false;
            _tiles.Shown();
            Array.Clear(_commands, 0, _commandCount);
            _commandCount = 0;
            _points.Clear();
        }
    }

    // Each change of transform ends the batch, so it is sent only when it changes.
    private void Use(ViewTransform transform)
    {
        Current = transform;
        if (_applied != transform)
        {
            _applied = transform;
            RL.BeginMode2D(new Raylib_cs.Camera2D(transform.Translation, Vector2.Zero, 0f, transform.Scale));
        }
    }

    private void Execute(ref DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Clear:
                RL.ClearBackground(ToColor(c.Color));
                break;
            case DrawKind.Rect:
                RenderRect(c.Rect, c.Color);
                break;
            case DrawKind.Gradient:
                RenderGradient(c.Rect, c.Color, c.Color2);
                break;
            case DrawKind.RoundedRect:
                RenderRoundedRect(c.Rect, c.F0, c.Color);
                break;
            case DrawKind.StrokeRoundedRect:
                RenderStrokeRoundedRect(c.Rect, c.F0, c.F1, c.Color);
                break;
            case DrawKind.Circle:
                RenderCircle(c.A, c.F0, c.Color);
                break;
            case DrawKind.Ring:
                RenderRing(c.A, c.F0, c.F1, c.F2, c.F3, c.Color);
                break;
            case DrawKind.Ellipse:
                RenderEllipse(c.A, c.F0, c.F1, c.Color);
                break;
            case DrawKind.Line:
                RenderLine(c.A, c.B, c.F0, c.Color);
                break;
            case DrawKind.Triangle:
                RenderTriangle(c.A, c.B, c.C, c.Color);
                break;
            case DrawKind.Polygon:
                RenderPolygon(AsSpan(_points).Slice(c.Start, c.Count), c.Color);
                break;
            case DrawKind.Text:
                RenderText(c.Text!, c.A, c.F0, c.Color, (TextAlign)(c.Start & 0xFF), (TextFace)(c.Start >> 8));
                break;
            case DrawKind.Picture:
                ShowPicture(c.Picture!, c.A, aligned: (c.Start & 1) != 0, opaque: (c.Start & 2) != 0);
                break;
        }
    }

    private static Rect Around(Vector2 center, float radiusX, float radiusY) =>
        new(center.X - radiusX, center.Y - radiusY, 2 * radiusX, 2 * radiusY);

    private static Rect Spanning(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
