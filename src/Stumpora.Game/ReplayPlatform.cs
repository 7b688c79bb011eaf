using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;

namespace Stumpora.Game;

/// <summary>
/// The window as a replay's host sees it: it draws on the window's canvas, but the replay session
/// begins and presents each shown frame (several game frames at a higher speed), the input is the
/// session's (a replay is watched, not played), it is silent and never minimised.
/// </summary>
public sealed class ReplayPlatform(IPlatform window) : IPlatform
{
    private readonly ScriptedInput _noInput = new();
    private readonly SilentAudio _silent = new();

    public IPlatform Window => window;

    public ICanvas Canvas => window.Canvas;

    public IInput Input => _noInput;

    public IAudio Audio => _silent;

    public bool CloseRequested => window.CloseRequested;

    public bool IsMinimized => false;

    public void BeginFrame()
    {
    }

    public void EndFrame()
    {
    }

    public void SaveScreenshot(string path) => window.SaveScreenshot(path);

    public void ToggleFullscreen() => window.ToggleFullscreen();

    public void SetClipboard(string text) => window.SetClipboard(text);

    public bool OpenUrl(string url) => window.OpenUrl(url);

    public void Dispose()
    {
        // The window belongs to whoever opened the replay.
    }
}
