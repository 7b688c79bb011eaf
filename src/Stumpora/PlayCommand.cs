using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora;

/// <summary>Opens the window and plays matches against the computer, one fixed game frame per shown frame.</summary>
public static class PlayCommand
{
    public static int Run(CommandLine options, TextWriter output)
    {
        var seed = options.Has("seed") ? (ulong)options.Number("seed", 1) : (ulong)Environment.TickCount64;
        var joinCode = JoinOption.Read(options);
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        using var signals = new ShutdownSignals();
        var paths = GamePaths.FromEnvironment();
        using var services = GameServicesConnection.Open(options.Text("server"), paths);
        output.WriteLine(services.IsEmbedded ? $"Services started in this process at {services.Address}" : $"Using the services at {services.Address}");
        if (signals.Requested)
        {
            return 0;
        }
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(new RaylibOptions { RememberedWindow = WindowMemory.Load(paths) });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var analytics = new JsonLinesAnalytics(paths.DataFile("analytics.jsonl"));
        var settings = MatchSession.Settings(persistent: true);
        using (var host = MatchSession.Start(platform, settings, seed, LoginScene.Name, autoplay: false, analytics, services))
        {
            if (joinCode is not null)
            {
                host.SetService(new Game.Menu.JoinOnStart(joinCode));
            }
            while (!platform.CloseRequested && !signals.Requested)
            {
                // The window holds 60 frames per second, and each frame is one fixed step of the game,
                // so a seed plays the same match here as headless.
                host.RunFrame(GameHost.FrameStep);
            }
            // While the window is still open: where it is now is where it opens next time.
            WindowMemory.Save(paths, platform.CurrentPlace(), Console.Error);
        }
        // Changes are written as they happen; this retries one whose write failed, before the services stop.
        settings.Save();
        if (signals.Requested)
        {
            output.WriteLine("Stopped by a signal; settings saved.");
        }
        return 0;
    }
}
