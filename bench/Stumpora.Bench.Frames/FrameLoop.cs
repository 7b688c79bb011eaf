using System.Diagnostics;
using System.Numerics;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;

namespace Stumpora.Bench.Frames;

/// <summary>The window, the game in it and the loop that runs it one fixed game step a frame, as the game does.</summary>
internal static class FrameLoop
{
    /// <summary>Opens the window (null, with the reason on stderr, when none can be opened).</summary>
    public static RaylibPlatform? Open(int width, int height, int targetFps, bool skipUnchanged = false, bool antialias = false)
    {
        try
        {
            return new RaylibPlatform(new RaylibOptions
            {
                TargetFps = targetFps,
                Audio = false,
                Antialias = antialias,
                SkipUnchangedFrames = skipUnchanged,
                WindowSize = width > 0 && height > 0 ? new Vector2(width, height) : null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>The game in the window, with settings kept in memory only.</summary>
    public static GameHost Host(RaylibPlatform platform, ulong seed, Action<StoredSettings> setUp)
    {
        var settings = StoredSettings.InMemory(StoredKeys.Secrets);
        setUp(settings);
        return GameServices.CreateHost(platform, settings, seed);
    }

    /// <summary>Runs frames while <paramref name="more"/> says so; <paramref name="done"/> hears each one's milliseconds.</summary>
    public static void Run(GameHost host, Func<bool> more, Action<double> done)
    {
        var clock = new Stopwatch();
        while (more())
        {
            clock.Restart();
            host.RunFrame(GameHost.FrameStep);
            done(clock.Elapsed.TotalMilliseconds);
        }
    }
}
