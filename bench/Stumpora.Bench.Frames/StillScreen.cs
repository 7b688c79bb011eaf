using System.Diagnostics;
using System.Globalization;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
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
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(new RaylibOptions
            {
                TargetFps = 60,
                Audio = false,
                SkipUnchangedFrames = true,
                WindowSize = width > 0 && height > 0 ? new System.Numerics.Vector2(width, height) : null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // A first start: the splash plays, then the terms wait for the player.
        var settings = StoredSettings.InMemory(StoredKeys.Secrets);
        settings.SetInt(StoredKeys.StartTutorial, 1);
        using var host = GameServices.CreateHost(platform, settings, 1);
        host.LoadScene(host.Scenes.IndexOf(scene), GameServices.AddLongLived);
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 8)
        {
            host.RunFrame(GameHost.FrameStep);
        }
        var drawnAtStart = platform.DrawnFrames;
        var frames = 0;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpuAtStart = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame(GameHost.FrameStep);
            frames++;
        }
        self.Refresh();
        var cores = (self.TotalProcessorTime - cpuAtStart).TotalSeconds / wall.Elapsed.TotalSeconds;
        var drawn = platform.DrawnFrames - drawnAtStart;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"still screen: {scene}, window: {platform.WindowSize.X}x{platform.WindowSize.Y}, {frames} frames in {wall.Elapsed.TotalSeconds:0.0} s, {drawn} drawn"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cores: {cores:0.00} (target under 0.5)"));
        return cores < 0.5 ? 0 : 3;
    }
}
