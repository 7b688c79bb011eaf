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

    private Stack<PixelRect> _clips = new();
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

    /// <summary>The colour the window is cleared to before the scene draws its backdrop.</summary>
    public Rgba BarColor { get; }

    /// <summary>Canvas units to window pixels, without any camera.</summary>
    public ViewTransform Letterbox => _base;

    /// <summary>The transform of what is drawn now: the letterbox, and the camera when one is active.</summary>
    public ViewTransform Current { get; private set; } = ViewTransform.Identity;

    public void Clear(Rgba color)
    {
        RL.ClearBackground(ToColor(color));
    }

    public void BeginCamera(Camera2D camera)
    {
        if (_painting)
        {
            throw new InvalidOperationException("A cached picture cannot begin a camera.");
        }
        if (_cameraActive)
        {
            throw new InvalidOperationException("Cameras do not nest.");
        }
        _cameraActive = true;
        Apply(_base.Through(camera));
    }

    public void EndCamera()
    {
        if (!_cameraActive)
        {
            throw new InvalidOperationException("EndCamera without BeginCamera.");
        }
        _cameraActive = false;
        Apply(_base);
    }

    public void PushClip(Rect rect)
    {
        var window = new PixelRect(0, 0, (int)_window.X, (int)_window.Y);
        var outer = _clips.Count > 0 ? _clips.Peek() : window;
        var clip = PixelRect.Covering(Current.Apply(rect)).Intersect(outer);
        _clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without PushClip.");
        }
        _clips.Pop();
        if (_clips.Count > 0)
        {
            Scissor(_clips.Peek());
        }
        else if (_inFrame)
        {
            RL.EndScissorMode();
        }
    }

    public void Dispose()
    {
        ReleasePictures();
        Font.Dispose();
    }

    /// <summary>Starts drawing a frame into a window of <paramref name="window"/> pixels.</summary>
    internal void BeginFrame(Vector2 window)
    {
        _window = window;
        var (size, scale) = Stage.ForWindow(window);
        Size = size;
        _base = new ViewTransform(scale, Vector2.Zero);
        _clips.Clear();
        _cameraActive = false;
        _inFrame = true;
        Apply(_base);
    }

    /// <summary>Ends the frame's transform and any clip or camera a scene left open.</summary>
    internal void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        _cameraActive = false;
        _inFrame = false;
        RL.EndMode2D();
        ReleaseIdlePictures();
    }

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private void Apply(ViewTransform transform)
    {
        Current = transform;
        if (_inFrame)
        {
            RL.BeginMode2D(new Raylib_cs.Camera2D(transform.Translation, Vector2.Zero, 0f, transform.Scale));
        }
    }

    private static void Scissor(PixelRect clip) => RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
}
