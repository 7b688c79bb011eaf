using System.Diagnostics;
using System.Globalization;
using Stumpora.Game;
using Stumpora.Game.Account;

namespace Stumpora.Bench.Frames;

/// <summary>
/// A screen left alone as a player leaves it, in the window as the game runs it (60 frames a
/// second at most, unchanged frames not drawn again): the share of a core it costs.
/// </summary>
internal static class StillScreen
{
    /// <summary>Runs <paramref name="scene"/> for <paramref name="seconds"/> of wall time after a settling time and prints what it cost.</summary>
    public static int Run(string scene, double seconds, int width, int height)
    {
        if (FrameLoop.Open(width, height, targetFps: 60, skipUnchanged: true) is not { } platform)
        {
            return 1;
        }
        // A first start: the splash plays, then the terms wait for the player.
        using var host = FrameLoop.Host(platform, 1, settings => settings.SetInt(StoredKeys.StartTutorial, 1));
        host.LoadScene(host.Scenes.IndexOf(scene), GameServices.AddLongLived);
        var settle = Stopwatch.StartNew();
        FrameLoop.Run(host, () => settle.Elapsed.TotalSeconds < 8, _ => { });
        if (host.CurrentScene?.Name != scene)
        {
            Console.Error.WriteLine($"The still screen {scene} was never reached (scene {host.CurrentScene?.Name ?? "none"}).");
            return 4;
        }
        var drawnAtStart = platform.DrawnFrames;
        var frames = 0;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpuAtStart = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        FrameLoop.Run(host, () => wall.Elapsed.TotalSeconds < seconds, _ => frames++);
        self.Refresh();
        var cores = (self.TotalProcessorTime - cpuAtStart).TotalSeconds / wall.Elapsed.TotalSeconds;
        var drawn = platform.DrawnFrames - drawnAtStart;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"still screen: {scene}, window: {platform.WindowSize.X}x{platform.WindowSize.Y}, {frames} frames in {wall.Elapsed.TotalSeconds:0.0} s, {drawn} drawn"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cores: {cores:0.00} (target under 0.5)"));
        return cores < 0.5 ? 0 : 3;
    }
}
