using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.Headless;

/// <summary>No window, no device: for tests and simulations.</summary>
public sealed class HeadlessPlatform(Vector2 canvasSize) : IPlatform
{
    private readonly HeadlessCanvas _canvas = new(canvasSize);

    public HeadlessPlatform()
        : this(Drawing.Canvas.LogicalSize)
    {
    }

    public ICanvas Canvas => _canvas;

    /// <summary>The canvas with its test hooks (window size, recorded texts).</summary>
    public HeadlessCanvas HeadlessCanvas => _canvas;

    public ScriptedInput ScriptedInput { get; } = new();

    public IInput Input => ScriptedInput;

    public SilentAudio SilentAudio { get; } = new();

    public IAudio Audio => SilentAudio;

    public bool CloseRequested { get; set; }

    public bool IsMinimized { get; set; }

    public string? Clipboard { get; private set; }

    public List<string> OpenedUrls { get; } = [];

    /// <summary>Whether a web address opens (a test clears it for a machine without a browser).</summary>
    public bool UrlHandler { get; set; } = true;

    public void BeginFrame() => ScriptedInput.NextFrame();

    public void EndFrame()
    {
    }

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("A headless run has no frame to write; run under a display (xvfb-run).");

    /// <summary>How many times the game asked for fullscreen to be toggled.</summary>
    public int FullscreenToggles { get; private set; }

    public void ToggleFullscreen() => FullscreenToggles++;

    public void SetClipboard(string text) => Clipboard = text;

    public bool OpenUrl(string url)
    {
        if (!UrlHandler)
        {
            return false;
        }
        OpenedUrls.Add(url);
        return true;
    }

    public void Dispose()
    {
    }
}
