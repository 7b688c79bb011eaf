using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibOptions
{
    public string Title { get; init; } = "Stumpora";

    /// <summary>The logical canvas the scenes are laid out on.</summary>
    public Vector2 CanvasSize { get; init; } = Canvas.LogicalSize;

    /// <summary>Window size in pixels; null picks one from the monitor.</summary>
    public Vector2? WindowSize { get; init; }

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

    /// <summary>Open the audio device; off gives a silent game.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The colour of the bars around the letterboxed canvas.</summary>
    public Rgba BarColor { get; init; } = Rgba.Hex(0x0B0D12);

    /// <summary>The share of the monitor height a default window takes.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The default window: the canvas at <see cref="MonitorShare"/> of the monitor height (and
    /// width), never larger than the canvas itself; 90% of the canvas when the monitor is unknown.
    /// </summary>
    public static Vector2 DefaultWindowSize(Vector2 canvas, Vector2? monitor)
    {
        var scale = MonitorShare;
        if (monitor is { X: > 0, Y: > 0 } m)
        {
            scale = MathF.Min(1f, MathF.Min(m.Y * MonitorShare / canvas.Y, m.X * MonitorShare / canvas.X));
        }
        return new Vector2(MathF.Round(canvas.X * scale), MathF.Round(canvas.Y * scale));
    }
}
