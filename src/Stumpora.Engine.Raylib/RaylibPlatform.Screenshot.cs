using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    private string? _pendingScreenshot;
    private Image? _lastFrame;

    /// <summary>
    /// Writes the last presented frame as a PNG at window resolution, creating the folder. Asked
    /// for during a frame, the file is written when that frame is presented.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException("A screenshot is written as PNG; the path must end in .png.", nameof(path));
        }
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        if (_inFrame)
        {
            _pendingScreenshot = full;
            return;
        }
        if (_lastFrame is { } kept)
        {
            Export(kept, full);
            return;
        }
        // Without a kept copy, the back buffer still holds the presented frame on drivers
        // that preserve it after the swap (software GL, most compositors).
        var image = RL.LoadImageFromScreen();
        try
        {
            Export(image, full);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // The frame is complete in the back buffer only until the swap.
    private void CaptureBeforePresent()
    {
        if (_pendingScreenshot is null && !(Options.KeepLastFrame && _frameDrawn))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var pending = _pendingScreenshot;
        _pendingScreenshot = null;
        if (Options.KeepLastFrame)
        {
            ReleaseLastFrame();
            _lastFrame = image;
        }
        try
        {
            if (pending is not null)
            {
                Export(image, pending);
            }
        }
        finally
        {
            if (!Options.KeepLastFrame)
            {
                RL.UnloadImage(image);
            }
        }
    }

    private void ReleaseLastFrame()
    {
        if (_lastFrame is { } image)
        {
            RL.UnloadImage(image);
            _lastFrame = null;
        }
    }

    private static void Export(Image image, string path)
    {
        if (!RL.ExportImage(image, path))
        {
            throw new IOException($"The screenshot could not be written to {path}.");
        }
    }
}
