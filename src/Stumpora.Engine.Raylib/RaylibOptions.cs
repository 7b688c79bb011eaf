using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibOptions
{
    public string Title { get; init; } = "Stumpora";

    /// <summary>Window size in pixels; null opens at <see cref="RememberedWindow"/> or picks one from the monitor.</summary>
    public Vector2? WindowSize { get; init; }

    /// <summary>Where the window was last time, when it is still on the monitor.</summary>
    public WindowPlace? RememberedWindow { get; init; }

    /// <summary>Frames per second; 0 runs as fast as it can (tools that render ahead of real time).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Multisampling. Off by default: the canvas feathers its own edges, and on a software
    /// renderer four samples a pixel cost a third of the frame.
    /// </summary>
    public bool Antialias { get; init; }

    /// <summary>
    /// Keep a copy of every presented frame, so a screenshot asked for between frames is exact on
    /// every graphics driver (costs a read-back per frame).
    /// </summary>
    public bool KeepLastFrame { get; init; }

    /// <summary>
    /// A frame that would draw exactly what the window shows already is not drawn again: the
    /// scene is still updated and its draw calls compared, but nothing is rendered or presented.
    /// Off for tools that read every frame back.
    /// </summary>
    public bool SkipUnchangedFrames { get; init; }

    /// <summary>
    /// Draw only what changed since the last frame and show just those parts, where the driver
    /// can present part of the back buffer without swapping (Mesa's GLX); elsewhere, or off,
    /// every frame is drawn whole and swapped. Multisampling turns it off.
    /// </summary>
    public bool PartialPresent { get; init; } = true;

    /// <summary>Open the audio device; off gives a silent game.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The colour of the bars around the letterboxed canvas.</summary>
    public Rgba BarColor { get; init; } = Rgba.Hex(0x0B0D12);

    /// <summary>
    /// The default window: the landscape canvas (1280 x 720), which with a title bar fits a
    /// 1366 x 768 screen; smaller on a smaller monitor, keeping its shape and the smallest
    /// readable size; the canvas itself when the monitor is unknown.
    /// </summary>
    public static Vector2 DefaultWindowSize(Vector2? monitor)
    {
        var size = Stage.Landscape;
        if (monitor is { X: > 0, Y: > 0 } m)
        {
            // Room for a title bar and a task bar.
            var room = new Vector2(m.X - 40, m.Y - 48);
            var scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
            size = Vector2.Max(size * scale, Stage.SmallestLandscape);
        }
        return new Vector2(MathF.Round(size.X), MathF.Round(size.Y));
    }
}
