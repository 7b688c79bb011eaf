using Stumpora.Engine.Platform;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora;

/// <summary>Opens the window and plays matches against the computer, one fixed game frame per shown frame.</summary>
public static class PlayCommand
{
    public static int Run(CommandLine options, TextWriter output)
    {
        var seed = options.Has("seed") ? (ulong)options.Number("seed", 1) : (ulong)Environment.TickCount64;
        var joinCode = JoinOption.Read(options);
        var paths = GamePaths.FromEnvironment();
        using var services = GameServicesConnection.Open(options.Text("server"), paths);
        output.WriteLine(services.IsEmbedded ? $"Services started in this process at {services.Address}" : $"Using the services at {services.Address}");
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var analytics = new JsonLinesAnalytics(paths.DataFile("analytics.jsonl"));
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: true), seed, LoginScene.Name, autoplay: false, analytics, services);
        if (joinCode is not null)
        {
            host.SetService(new Game.Menu.JoinOnStart(joinCode));
        }
        while (!platform.CloseRequested)
        {
            // The window holds 60 frames per second, and each frame is one fixed step of the game,
            // so a seed plays the same match here as headless.
            host.RunFrame(GameHost.FrameStep);
            if (WantsNextMatch(host))
            {
                host.LoadScene(Game.Menu.MainMenuManager.SceneName);
            }
        }
        return 0;
    }

    private static bool WantsNextMatch(GameHost host)
    {
        var scene = host.CurrentScene;
        // The result stays until its coins are counted, so a late click on the die does not skip it.
        if (scene?.Find<UIController>() is not { result: not null, coinCountDone: true })
        {
            return false;
        }
        var input = host.Platform.Input;
        return input.PointerPressed || input.KeyPressed(Key.Enter);
    }
}
