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
    private int[] _nextHole = new int[512];
    private int _commandCount;
    private bool _replaying;
    private bool _kept;
    private ViewTransform? _applied;

    /// <summary>The window rectangles the last frame drew; the rest of the window is as the frame before left it.</summary>
    internal IReadOnlyList<PixelRect> Dirty => _dirty;

    /// <summary>Window pixels the last frame drew (for the benchmark's figures).</summary>
    public long DirtyPixels { get; private set; }

    /// <summary>
    /// Pixels the last frame's draws covered, counted once for each layer (for the benchmark's
    /// figures): on a software renderer what a frame costs goes mostly with this.
    /// </summary>
    public long FilledPixels { get; private set; }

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

    private void Push(in DrawCommand command, ReadOnlySpan<Vector2> outline = default)
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        ref var kept = ref _commands[_commandCount++];
        kept = command;
        kept.Hash = Digest(kept);
        _tiles.Add(kept.Bounds, outline, kept.Hash);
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
        for (var i = 0; i < c.HoleCount; i++)
        {
            p.Add(_points[c.HoleStart + i]);
        }
        return p.Value;
    }

    /// <summary>Draws the recorded commands where the window changed; returns the pixels drawn.</summary>
    private void DrawChanged()
    {
        _tiles.Changed(_dirty, _kept);
        DirtyPixels = 0;
        FilledPixels = 0;
        // A picture painted during the frame left its own transform behind.
        _applied = null;
        _replaying = true;
        try
        {
            NoteHoles();
            foreach (var area in _dirty)
            {
                DirtyPixels += (long)area.Width * area.Height;
                for (var i = FirstSeen(area); i < _commandCount; i++)
                {
                    ref var c = ref _commands[i];
                    var part = c.Bounds.Intersect(area);
                    if (part.Width == 0 || part.Height == 0)
                    {
                        continue;
                    }
                    var hole = _nextHole[i] >= 0 ? HoleOf(_commands[_nextHole[i]]) : default;
                    if (!hole.IsEmpty && Inside(hole, part))
                    {
                        continue;
                    }
                    Use(c.Transform);
                    var clip = c.Clip.Intersect(area);
                    Scissor(clip);
                    if (!hole.IsEmpty && c.Kind == DrawKind.Picture)
                    {
                        FilledPixels += (long)(ShowAround(ref c, hole, clip) * c.Transform.Scale * c.Transform.Scale);
                    }
                    else
                    {
                        var shown = part.Intersect(clip);
                        // A picture shown only where it has ink fills about that share of its box.
                        var share = c.Picture?.Ink is { } ink ? Uncovered.Area(ink) / ((float)c.Picture.Texture.Texture.Width * c.Picture.Texture.Texture.Height) : 1f;
                        FilledPixels += (long)(shown.Width * (long)shown.Height * share);
                        Execute(ref c);
                    }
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

    // For each command, the nearest later one whose solid part hides what is under it (-1: none).
    private void NoteHoles()
    {
        if (_nextHole.Length < _commandCount)
        {
            _nextHole = new int[_commands.Length];
        }
        var next = -1;
        for (var i = _commandCount - 1; i >= 0; i--)
        {
            _nextHole[i] = next;
            if (_commands[i].HoleCount > 0)
            {
                next = i;
            }
        }
    }

    // The last command that fills all of the area with opaque colour: nothing before it shows there.
    private int FirstSeen(PixelRect area)
    {
        for (var i = _commandCount - 1; i >= 0; i--)
        {
            var covers = _commands[i].Covers;
            if (covers.Width > 0 && covers.X <= area.X && covers.Y <= area.Y && covers.Right >= area.Right && covers.Bottom >= area.Bottom)
            {
                return i;
            }
        }
        return 0;
    }

    private ReadOnlySpan<Vector2> HoleOf(in DrawCommand c) => AsSpan(_points).Slice(c.HoleStart, c.HoleCount);

    // Whether a rectangle of window pixels lies wholly inside a convex hole.
    private static bool Inside(ReadOnlySpan<Vector2> hole, PixelRect r) =>
        Inside(hole, new Vector2(r.X, r.Y)) && Inside(hole, new Vector2(r.Right, r.Y))
        && Inside(hole, new Vector2(r.Right, r.Bottom)) && Inside(hole, new Vector2(r.X, r.Bottom));

    private static bool Inside(ReadOnlySpan<Vector2> hole, Vector2 point)
    {
        var side = 0f;
        for (var i = 0; i < hole.Length; i++)
        {
            var a = hole[i];
            var cross = Cross(hole[(i + 1) % hole.Length] - a, point - a);
            if (cross * side < 0)
            {
                return false;
            }
            side = cross != 0 ? cross : side;
        }
        return true;
    }

    // A picture under another's solid part: drawn only around it, within the clip; returns the area drawn, in its units.
    private float ShowAround(ref DrawCommand c, ReadOnlySpan<Vector2> hole, PixelRect clip)
    {
        Span<Vector2> local = stackalloc Vector2[hole.Length];
        for (var i = 0; i < hole.Length; i++)
        {
            local[i] = c.Transform.Inverse(hole[i]);
        }
        var a = c.Transform.Inverse(new Vector2(clip.X, clip.Y));
        var b = c.Transform.Inverse(new Vector2(clip.Right, clip.Bottom));
        return ShowPicture(c.Picture!, c.A, aligned: (c.Start & 1) != 0, opaque: (c.Start & 2) != 0, local, new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y));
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
