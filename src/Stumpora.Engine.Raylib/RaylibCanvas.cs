using System.Numerics;
using Stumpora.Engine.Drawing;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Draws the logical canvas straight into the window, scaled as <see cref="Stage"/> says for
/// the window's size, so shapes and text are rasterised at window resolution. The canvas
/// fills the window: its size follows the window's from frame to frame.
/// </summary>
public sealed partial class RaylibCanvas : ICanvas, IDisposable
{
    /// <summary>Distance between the tops of two lines of text, in text sizes.</summary>
    public const float LineHeight = 1.2f;

    private readonly DrawFingerprint _print = new();
    private Stack<PixelRect> _clips = new();

    // The scissor in force in the renderer, or null for none.
    private PixelRect? _scissor;
    private bool _silent;
    private ViewTransform _base = ViewTransform.Identity;
    private bool _cameraActive;
    private bool _inFrame;
    private Vector2 _window;

    public RaylibCanvas(Vector2 size, TextFont font, Rgba barColor)
    {
        Size = size;
        Font = font;
        BarColor = barColor;
    }

    public Vector2 Size { get; private set; }

    public TextFont Font { get; }

    /// <summary>The face of titles and numbers; without one they are drawn in <see cref="Font"/>.</summary>
    public TextFont? DisplayFont { get; init; }

    /// <summary>The colour the window is cleared to before the scene draws its backdrop.</summary>
    public Rgba BarColor { get; }

    /// <summary>Canvas units to window pixels, without any camera.</summary>
    public ViewTransform Letterbox => _base;

    /// <summary>The transform of what is drawn now: the letterbox, and the camera when one is active.</summary>
    public ViewTransform Current { get; private set; } = ViewTransform.Identity;

    public void Clear(Rgba color)
    {
        _print.Add(12).Add(color);
        if (_silent)
        {
            return;
        }
        if (!Recording)
        {
            if (_painting)
            {
                _ink.AddWhole();
            }
            RL.ClearBackground(ToColor(color));
        }
        else
        {
            // A clear fills its clip, whatever the transform.
            Push(new DrawCommand { Kind = DrawKind.Clear, Transform = Current, Clip = ClipNow, Bounds = ClipNow, Covers = ClipNow, Color = color });
        }
    }

    public void BeginCamera(Camera2D camera)
    {
        if (_cameraActive)
        {
            throw new InvalidOperationException("Cameras do not nest.");
        }
        _cameraActive = true;
        _print.Add(13).Add(camera.Target).Add(camera.Offset).Add(camera.Zoom);
        // Inside a picture the camera looks through the picture's own transform.
        Apply(Under.Through(camera));
    }

    public void EndCamera()
    {
        if (!_cameraActive)
        {
            throw new InvalidOperationException("EndCamera without BeginCamera.");
        }
        _cameraActive = false;
        _print.Add(14);
        Apply(Under);
    }

    // What a camera is applied on: the window's transform, or the picture's being painted.
    private ViewTransform Under => _painting ? _pictureTransform : _base;

    public void PushClip(Rect rect)
    {
        var window = new PixelRect(0, 0, (int)_window.X, (int)_window.Y);
        var outer = _clips.Count > 0 ? _clips.Peek() : window;
        var clip = PixelRect.Covering(Current.Apply(rect)).Intersect(outer);
        _clips.Push(clip);
        _print.Add(15).Add(rect);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without PushClip.");
        }
        _clips.Pop();
        _print.Add(16);
        if (_silent)
        {
            return;
        }
        if (_clips.Count > 0)
        {
            Scissor(_clips.Peek());
        }
        else if (_inFrame)
        {
            SetScissor(null);
        }
    }

    public void Dispose()
    {
        ReleasePictures();
        Font.Dispose();
        DisplayFont?.Dispose();
    }

    /// <summary>
    /// Starts drawing a frame into a window of <paramref name="window"/> pixels; a
    /// <paramref name="silent"/> frame only takes the fingerprint of what it would draw. When the
    /// back buffer still holds the last frame drawn (<paramref name="kept"/>), only what changed is drawn.
    /// </summary>
    internal void BeginFrame(Vector2 window, bool silent = false, bool kept = false)
    {
        _silent = silent;
        _kept = kept;
        _applied = null;
        if (!silent)
        {
            _tiles.Begin((int)window.X, (int)window.Y);
        }
        _print.Reset();
        _print.Add(window);
        _window = window;
        var (size, scale) = Stage.ForWindow(window);
        Size = size;
        _base = new ViewTransform(scale, Vector2.Zero);
        _clips.Clear();
        // The last frame ended with no scissor in force.
        _scissor = null;
        _cameraActive = false;
        _inFrame = true;
        Apply(_base);
    }

    /// <summary>Ends the frame's transform and any clip or camera a scene left open; returns the frame's fingerprint.</summary>
    internal ulong EndFrame()
    {
        _clips.Clear();
        if (!_silent)
        {
            DrawChanged();
        }
        SetScissor(null);
        _cameraActive = false;
        _inFrame = false;
        if (!_silent)
        {
            RL.EndMode2D();
        }
        _silent = false;
        ReleaseIdlePictures();
        return _print.Value;
    }

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private void Apply(ViewTransform transform)
    {
        Current = transform;
        if (_inFrame && !_silent && !Recording)
        {
            _applied = transform;
            RL.BeginMode2D(new Raylib_cs.Camera2D(transform.Translation, Vector2.Zero, 0f, transform.Scale));
        }
    }

    // A clip of the whole window needs no scissor: every view clips to the canvas, and each
    // change of scissor ends the batch, so only a change of what is in force is sent.
    private void Scissor(PixelRect clip)
    {
        var whole = clip.X <= 0 && clip.Y <= 0 && clip.X + clip.Width >= (int)_window.X && clip.Y + clip.Height >= (int)_window.Y;
        SetScissor(whole ? null : clip);
    }

    private void SetScissor(PixelRect? wanted)
    {
        if (_silent || Recording || wanted == _scissor)
        {
            return;
        }
        if (wanted is { } r)
        {
            RL.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        }
        else
        {
            RL.EndScissorMode();
        }
        _scissor = wanted;
    }
}
