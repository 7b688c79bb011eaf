using System.Numerics;
using Raylib_cs;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// The game's window: a resizable raylib window that the canvas fills (<see cref="Stage"/>),
/// its mouse and keyboard, and its sound device (silent when there is none).
/// </summary>
public sealed partial class RaylibPlatform : IPlatform
{
    private readonly RaylibCanvas _canvas;
    private readonly RaylibInput _input = new();
    private readonly IAudio _audio;
    private readonly Log _log;
    private bool _inFrame;
    private bool _frameDrawn;
    private bool _silent;
    private bool _settled;
    private ulong _shown;
    private ulong _previous;
    private double _frameStart;
    private double _lastDrawn;
    private bool _disposed;
    private readonly GlxSubBuffer? _subBuffer;
    // The window size the back buffer holds a whole frame of; empty when it holds none.
    private Vector2 _keptWindow;
    // The window size the driver's buffers were last shown at; empty before the first frame.
    private Vector2 _presentedWindow;
    private double _lastWhole;
    private readonly List<PixelRect> _shownParts = [];

    /// <summary>
    /// Opens the window; throws when no window can be made (no display, no OpenGL). Without a
    /// <paramref name="log"/>, the backend's warnings go to the error stream.
    /// </summary>
    public RaylibPlatform(RaylibOptions? options = null, Log? log = null)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        Options = options ?? new RaylibOptions();
        _log = log ?? ConsoleLog();
        NativeHeap.KeepLargeBlocksMapped();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        RL.SetConfigFlags(flags);
        var size = Options.WindowSize ?? Options.RememberedWindow?.Size ?? RaylibOptions.DefaultWindowSize(null);
        OpenWindow(size);
        if (Options.WindowSize is null)
        {
            PlaceOnMonitor();
        }
        // Smaller windows than the promise of readable labels are still allowed when asked for
        // (screenshots of the portrait arrangement), never by dragging.
        var min = Vector2.Min(Stage.SmallestLandscape, size);
        RL.SetWindowMinSize((int)min.X, (int)min.Y);
        // Esc is the game's back button, never a way out of the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Math.Max(0, Options.TargetFps));

        _canvas = new RaylibCanvas(Stage.ForWindow(size).Canvas, TextFont.Load(FontLocator.Find(), _log), Options.BarColor)
        {
            // Titles and numbers in their own face; a copy of the game without the file draws them in the body face.
            DisplayFont = File.Exists(FontLocator.ShippedDisplayFont) ? TextFont.Load(FontLocator.ShippedDisplayFont, _log) : null,
        };
        _audio = Options.Audio ? new RaylibAudio(_log) : new SilentAudio();
        _subBuffer = Options.PartialPresent && !Options.Antialias ? GlxSubBuffer.ForCurrentContext() : null;
    }

    /// <summary>Seconds after which an unchanged screen is drawn again all the same.</summary>
    public const double RedrawUnchangedEvery = 0.5;

    /// <summary>Frames drawn and presented since the window opened (the rest were unchanged and skipped).</summary>
    public long DrawnFrames { get; private set; }

    public RaylibOptions Options { get; }

    public ICanvas Canvas => _canvas;

    /// <summary>The canvas with its raylib specifics (the font, the current transform).</summary>
    public RaylibCanvas RaylibCanvas => _canvas;

    public IInput Input => _input;

    public IAudio Audio => _audio;

    public bool CloseRequested => RL.WindowShouldClose();

    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>The window's drawing area in pixels.</summary>
    public Vector2 WindowSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    public void BeginFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame twice without EndFrame.");
        }
        var window = WindowSize;
        _input.Read(ViewTransform.Fill(window));
        _frameDrawn = !RL.IsWindowMinimized();
        _frameStart = RL.GetTime();
        _silent = SkipThisFrame();
        if (!_silent)
        {
            RL.BeginDrawing();
        }
        if (!_frameDrawn)
        {
            // A minimised window may lose what its buffers held.
            _keptWindow = Vector2.Zero;
        }
        _canvas.BeginFrame(window, _silent, kept: _subBuffer is not null && _keptWindow == window);
        _inFrame = true;
    }

    // Once two drawn frames in a row came out the same, the next ones are only fingerprinted,
    // until input comes or a fingerprint differs; now and then one is drawn anyway, so a window
    // the desktop spoiled (uncovered, moved between monitors) is mended.
    private bool SkipThisFrame() =>
        Options.SkipUnchangedFrames && _settled && !_input.Active && !RL.IsWindowResized()
        && _frameStart - _lastDrawn < RedrawUnchangedEvery;

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame.");
        }
        if (_silent)
        {
            EndSilentFrame();
            return;
        }
        var ended = RL.GetTime();
        try
        {
            var print = _canvas.EndFrame();
            var drawn = RL.GetTime();
            LastFrameParts = new FrameParts(ended - _frameStart, drawn - ended, 0);
            // Settled when the frame before (drawn or not) would have looked the same.
            _settled = print == _previous;
            _shown = print;
            _previous = print;
            CaptureBeforePresent();
        }
        finally
        {
            var presenting = RL.GetTime();
            Present();
            LastFrameParts = LastFrameParts with { Present = RL.GetTime() - presenting };
            _inFrame = false;
            _lastDrawn = _frameStart;
            DrawnFrames++;
        }
    }

    /// <summary>Where the last drawn frame's time went, in seconds (for the benchmark's trace).</summary>
    public FrameParts LastFrameParts { get; private set; }

    /// <summary>The next frame is drawn whole, as if the back buffer held nothing.</summary>
    internal void DrawNextFrameWhole() => _keptWindow = Vector2.Zero;

    /// <summary>Whether a frame redraws only what changed (the driver can show part of the back buffer).</summary>
    public bool PresentsParts => _subBuffer is not null;

    // Without a way to show parts, the whole frame is swapped in. With one, the back buffer is
    // never swapped (so it keeps the frame) and only the parts drawn are copied to the window,
    // with the whole window now and then, to mend what the desktop may have spoilt.
    private void Present()
    {
        if (_subBuffer is null)
        {
            RL.EndDrawing();
            return;
        }
        var window = WindowSize;
        if (window != _presentedWindow)
        {
            // The driver takes a new window size for its buffers only at a swap: a part copied
            // from the old buffers to the resized window is out of its range, an X error that ends
            // the process. The swapped-in buffer holds nothing, so the next frame is drawn whole.
            _presentedWindow = window;
            _keptWindow = Vector2.Zero;
            RL.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (_frameStart - _lastWhole >= RedrawUnchangedEvery || _keptWindow != window)
        {
            _lastWhole = _frameStart;
            _subBuffer.Present(new PixelRect(0, 0, (int)window.X, (int)window.Y), (int)window.Y);
        }
        else
        {
            PresentRects.Merge(_canvas.Dirty, _shownParts);
            foreach (var part in _shownParts)
            {
                _subBuffer.Present(part, (int)window.Y);
            }
        }
        _keptWindow = window;
        RL.PollInputEvents();
        WaitForNextFrame();
    }

    private void EndSilentFrame()
    {
        _inFrame = false;
        _silent = false;
        // A frame that would look different is drawn next time (a frame late, invisible at 60 a second).
        _previous = _canvas.EndFrame();
        // A screenshot asked for now is taken from the next frame, which is drawn.
        _settled = _previous == _shown && _pendingScreenshot is null;
        RL.PollInputEvents();
        WaitForNextFrame();
    }

    private void WaitForNextFrame()
    {
        if (Options.TargetFps > 0)
        {
            var left = (1.0 / Options.TargetFps) - (RL.GetTime() - _frameStart);
            if (left > 0)
            {
                RL.WaitTime(left);
            }
        }
    }

    /// <summary>Toggles a borderless window over the whole monitor, which leaves the monitor's own mode alone.</summary>
    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    public void SetClipboard(string text) => RL.SetClipboardText(text ?? "");

    public bool OpenUrl(string url) => UrlOpener.Open(url, _log);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        (_audio as IDisposable)?.Dispose();
        ReleaseLastFrame();
        _canvas.Dispose();
        RL.CloseWindow();
    }

    // A display that answered the probe can still turn the window's connection away for a moment
    // (seen on a virtual display shared by several busy processes); a window that then opens again
    // works, so it is tried again before the game gives up.
    private void OpenWindow(Vector2 size)
    {
        const int Attempts = 3;
        for (var attempt = 1; ; attempt++)
        {
            RL.InitWindow((int)size.X, (int)size.Y, Options.Title);
            if (RL.IsWindowReady())
            {
                return;
            }
            if (attempt == Attempts)
            {
                throw new InvalidOperationException("The window could not be opened: no display or no OpenGL (on a server, run under xvfb-run).");
            }
            _log.Warning($"The window could not be opened (attempt {attempt} of {Attempts}); trying again.");
            Thread.Sleep(TimeSpan.FromMilliseconds(500 * attempt));
            if (DisplayProbe.Problem() is { } problem)
            {
                throw new InvalidOperationException(problem);
            }
        }
    }

    private static Log ConsoleLog()
    {
        var log = new Log();
        log.AddSink(line => Console.Error.WriteLine($"{line.Level}: {line.Text}"));
        return log;
    }

    /// <summary>Where the window is now and how large, to open it there next time.</summary>
    public WindowPlace CurrentPlace()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlace(at, WindowSize);
    }

    // The remembered place when it is still on a monitor, otherwise the default size centred.
    private void PlaceOnMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        var monitorSize = new Vector2(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (monitorSize.X <= 0 || monitorSize.Y <= 0)
        {
            return;
        }
        var origin = RL.GetMonitorPosition(monitor);
        if (Options.RememberedWindow is { } kept && WindowPlace.Visible(kept, origin, monitorSize))
        {
            RL.SetWindowSize((int)kept.Size.X, (int)kept.Size.Y);
            RL.SetWindowPosition((int)kept.Position.X, (int)kept.Position.Y);
            return;
        }
        var size = RaylibOptions.DefaultWindowSize(monitorSize);
        RL.SetWindowSize((int)size.X, (int)size.Y);
        var centred = origin + ((monitorSize - size) / 2f);
        RL.SetWindowPosition((int)centred.X, (int)centred.Y);
    }
}
