using System.Globalization;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Engine.Timing;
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
        // The services are only asked for here (what fails at once is told before a window opens);
        // the embedded ones start behind the splash, and calls wait for them.
        var services = GameServicesConnection.Open(options.Text("server"), paths, background: true);
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(new RaylibOptions { RememberedWindow = WindowMemory.Load(paths), SkipUnchangedFrames = true });
        }
        catch (InvalidOperationException e)
        {
            services.Dispose();
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var started = services;
        if (!services.IsEmbedded)
        {
            output.WriteLine($"Using the services at {services.Address}");
        }
        using var analytics = new JsonLinesAnalytics(paths.DataFile("analytics.jsonl"));
        var settings = MatchSession.Settings(persistent: true);
        // Every match is recorded in the home's data folder; the menu's list plays them here.
        var replays = new Game.Match.ReplayViewer();
        void Replays(GameHost h)
        {
            h.SetService(ReplayStore.In(paths));
            h.SetService(replays);
        }
        using (var host = MatchSession.Start(platform, settings, seed, LoginScene.Name, autoplay: false, analytics, services, Replays))
        {
            if (joinCode is not null)
            {
                host.SetService(new Game.Menu.JoinOnStart(joinCode));
            }
            // A player's matches against the computer get seeds nobody can foresee; --seed replays a run.
            host.SetService(new Game.Match.DiceSeeds(cryptographic: !options.Has("seed")));
            host.RunFrame(GameHost.FrameStep);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame shown {SinceLaunch().TotalMilliseconds:0} ms after launch"));
            var announced = !services.IsEmbedded;
            while (!platform.CloseRequested && !signals.Requested && !services.Started.IsFaulted)
            {
                if (!announced && services.Started.IsCompletedSuccessfully)
                {
                    announced = true;
                    output.WriteLine($"Services started beside the game, in a process of their own, at {services.Address}");
                }
                // The window holds 60 frames per second, and each frame is one fixed step of the game,
                // so a seed plays the same match here as headless.
                host.RunFrame(GameHost.FrameStep);
                Game.ReplaySession.PlayRequested(replays, platform, () => platform.CloseRequested || signals.Requested);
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
        if (services.Started.Exception?.InnerException is ServicesStartException failed)
        {
            // As before the window came first: the reason on one line, and a failing exit.
            Console.Error.WriteLine($"Stumpora: {failed.Message}");
            return 1;
        }
        return 0;
    }

    private static TimeSpan SinceLaunch()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return SystemClock.Instance.UtcNow - self.StartTime.ToUniversalTime();
    }
}
