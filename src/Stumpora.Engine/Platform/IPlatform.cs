using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Platform;

/// <summary>The outside world of the engine: a window or nothing, its input and its sound.</summary>
public interface IPlatform : IDisposable
{
    ICanvas Canvas { get; }

    IInput Input { get; }

    IAudio Audio { get; }

    /// <summary>The window asked to close.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised: the game counts as sent to the background.</summary>
    bool IsMinimized { get; }

    /// <summary>Reads input for the frame that starts.</summary>
    void BeginFrame();

    /// <summary>Presents the frame drawn since <see cref="BeginFrame"/>.</summary>
    void EndFrame();

    /// <summary>Writes the last presented frame as a PNG.</summary>
    void SaveScreenshot(string path);

    void ToggleFullscreen();

    /// <summary>Puts a text on the system clipboard, where there is one.</summary>
    void SetClipboard(string text);

    /// <summary>Opens an address with the system's handler; false when none could be started.</summary>
    bool OpenUrl(string url);
}
