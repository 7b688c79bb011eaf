/*
 * Turns checked command-line options into one PNG of a scene, a match moment or a replay. Run
 * validates the options, builds the platform and settings, and starts a MatchSession host, with
 * separate services when the login scene or certain menu choices need them. It then brings the
 * scene to the requested state, runs the game seconds undrawn, and draws a single last frame that
 * a ScreenshotTaker saves. A replay takes another path: ReplayShot records a sample match and
 * steps its playback without that host. Settings must be complete before the host starts, and
 * sign-in comes before a menu panel is opened.
 */
using System.Numerics;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;

namespace Stumpora;

/// <summary>Runs a scene in the window for some seconds of game time, as fast as it can, and writes the last frame as a PNG.</summary>
public static class ScreenshotCommand
{
    /// <summary>
    /// Bad options throw CommandLineException; a failure reported while running goes to standard
    /// error and returns 1. Only a finished shot returns 0 and writes to output.
    /// </summary>
    public static int Run(CommandLine options, TextWriter output)
    {
        var sceneName = options.RequiredText("scene");
        var seconds = options.Decimal("seconds", double.NaN);
        // NaN is the default for a missing option, so absent and out-of-range values end in the
        // same message. Both 0 and 86400 are accepted.
        if (double.IsNaN(seconds) || seconds < 0 || seconds > 24 * 3600)
        {
            throw new CommandLineException("--seconds is required: game seconds from 0 to 86400.");
        }
        var path = options.RequiredText("out");
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException("--out must name a .png file.");
        }
        var seed = (ulong)options.Number("seed", 1);
        var menuPanel = sceneName == Game.Menu.MainMenuManager.SceneName ? options.Text("panel") : null;
        if (menuPanel is not null && !MenuPanelOpener.Knows(menuPanel))
        {
            throw new CommandLineException($"--panel with --scene MainMenu is one of: {string.Join(", ", MenuPanelOpener.Names)}.");
        }
        Vector2? size = null;
        // Giving one of the two leaves the other at 0, which fails the minimum of 64: --width 800
        // alone is refused. With neither, size stays null.
        if (options.Has("width") || options.Has("height"))
        {
            var w = options.Number("width", 0);
            var h = options.Number("height", 0);
            if (w < 64 || h < 64 || w > 8192 || h > 8192)
            {
                throw new CommandLineException("--width and --height go together, each 64 to 8192 pixels.");
            }
            size = new Vector2(w, h);
        }

        // The login scene falls back to "splash", so it always gets a panel and therefore its own
        // services. The menu has no such default, and at most one of menuPanel and panelName is
        // set.
        var panelName = sceneName == LoginScene.Name ? options.Text("panel") ?? "splash" : null;
        if (panelName is not null && !ScreenshotPanels.Names.Contains(panelName))
        {
            throw new CommandLineException($"--panel with --scene LogIn is one of: {string.Join(", ", ScreenshotPanels.Names)}.");
        }
        var show = options.Text("show");
        if (show is not null && !ScreenshotSituation.Names.Contains(show))
        {
            throw new CommandLineException($"--show takes one of: {string.Join(", ", ScreenshotSituation.Names)}.");
        }
        // Every mistake in the command is told before the window opens, and so is a missing display.
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(new RaylibOptions { WindowSize = size, TargetFps = 0, Audio = false });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // The login scene runs against services of its own under a temporary home.
        // The private-room panels talk to the room service: they get services of their own too.
        using var panel = panelName is not null ? ScreenshotPanels.Start(panelName)
            : menuPanel is "private-create" or "private-join" or "return" or "return-failed" || (sceneName == Game.Menu.MainMenuManager.SceneName && options.Has("social")) ? ScreenshotPanels.ForMenu() : null;
        var settings = MatchSession.Settings(persistent: false);
        if (options.Has("tutorial"))
        {
            settings.SetInt(StoredKeys.Tutorial, 1);
        }
        if (options.Has("match-type"))
        {
            settings.SetInt(StoredKeys.MatchNo, (int)options.Number("match-type", 0));
        }
        if (menuPanel is not null)
        {
            // A tap on a panel is a later visit's: the first visit's walk-through holds every button but its own.
            settings.SetInt(StoredKeys.StartTutorial, 1);
        }
        // This holds for the menu's services and for login panels other than splash, terms and
        // address.
        if (panel is { TermsAccepted: true })
        {
            settings.SetInt(StoredKeys.Terms, 1);
        }
        var privateRoom = sceneName == MatchScene.Name ? JoinOption.ReadCode(options, "private-room") : null;
        if (privateRoom is not null)
        {
            settings.SetString(StoredKeys.RoomName, privateRoom);
            settings.SetInt(StoredKeys.IsAi, 0);
        }
        // Replay leaves before a host is created, so only the seed, match number, seconds and path
        // shape the shot. The match number is 1 unless the settings hold another.
        if (sceneName == MatchScene.Name && show == ScreenshotSituation.Replay)
        {
            return ReplayShot(platform, seed, settings.GetInt(StoredKeys.MatchNo, 1), seconds, path, output);
        }
        using var samples = menuPanel == "replays" ? new ReplaySampleStore(seed) : null;
        // Using declarations are disposed in reverse order: the host goes first, then the samples,
        // then the panel with its services and temporary home, so nothing the host uses disappears
        // under it.
        using var host = MatchSession.Start(platform, settings, seed, sceneName, options.Has("autoplay"), services: panel?.Services, prepare: h =>
        {
            if (samples is not null)
            {
                h.SetService(samples.Store);
            }
        });
        if (privateRoom is not null)
        {
            // The creator of a private room, waiting in the match for the friend.
            host.GetService<MatchFlags>().EnterPrivateRoom();
            host.LoadScene(MatchScene.Name);
        }
        // Social sign-in can fail and ends the run. Otherwise Apply signs in a guest for the menu
        // or drives the login scene to its panel, and does nothing when panel is null.
        if (panel is { Panel: ScreenshotPanels.MenuPanel } && options.Has("social"))
        {
            if (!panel.SignInSocial(host))
            {
                Console.Error.WriteLine("The social sign-in or its picture never came; no screenshot written.");
                return 1;
            }
        }
        else
        {
            panel?.Apply(host);
        }
        if (menuPanel is not null)
        {
            host.CurrentScene!.Add(new MenuPanelOpener(menuPanel));
        }
        // Nothing looks at the frames before the last, so they are not drawn.
        host.DrawEnabled = false;
        // The wait runs its own frames first, so --seconds counts from the moment the situation
        // appears.
        if (show is not null)
        {
            if (!ScreenshotSituation.RunUntil(host, show))
            {
                Console.Error.WriteLine($"The match never showed \"{show}\" (seed {seed}); no screenshot written.");
                return 1;
            }
        }
        // The pattern's "or" binds tighter than &&, so the wait runs for these two panels alone.
        // It needs the opener added above.
        if (menuPanel is "private-join" or "return-failed" && !MenuPanelOpener.WaitForRoomService(host))
        {
            Console.Error.WriteLine("The room service never answered the join; no screenshot written.");
            return 1;
        }
        // The small subtraction absorbs rounding: a quotient of 120.0000000001 gives 120 frames,
        // not 121. Zero seconds still gives one frame, the one that is drawn.
        var frames = Math.Max(1, (long)Math.Ceiling((seconds / GameHost.FrameStep) - 1e-9));
        for (long i = 0; i < frames - 1; i++)
        {
            host.RunFrame(GameHost.FrameStep);
        }
        host.DrawEnabled = true;
        // The taker draws at the highest order and must join the scene before the last frame runs.
        var taker = host.CurrentScene!.Add(new ScreenshotTaker(Path.GetFullPath(path)));
        host.RunFrame(GameHost.FrameStep);
        // Taken is set when the taker's Draw is called, so false means that no drawing reached it.
        if (!taker.Taken)
        {
            Console.Error.WriteLine("The frame was not drawn (the window is minimised?); no screenshot written.");
            return 1;
        }
        output.WriteLine($"Wrote {path} after {host.Time.Time:0.00} s of game time.");
        return 0;
    }

    /// <summary>A sample match's replay, T seconds in: a replay that goes differently from its match writes nothing.</summary>
    private static int ReplayShot(RaylibPlatform platform, ulong seed, int matchNo, double seconds, string path, TextWriter output)
    {
        if (ReplaySamples.Record(seed, matchNo) is not { } record)
        {
            Console.Error.WriteLine($"The sample match (seed {seed}) never ended; no screenshot written.");
            return 1;
        }
        using var session = Game.ReplaySession.Start(platform, record);
        var ticks = Math.Max(1, (long)Math.Ceiling(seconds / GameHost.FrameStep));
        // Playback that finishes early ends the loop, so asking for more seconds than the replay
        // has shows its end.
        for (long i = 0; i < ticks && !session.Playback.Finished; i++)
        {
            session.Tick();
        }
        if (session.Playback.Divergence is { } why)
        {
            Console.Error.WriteLine($"The sample's replay went differently from its match ({why}); no screenshot written.");
            return 1;
        }
        session.Tick();
        platform.SaveScreenshot(Path.GetFullPath(path));
        output.WriteLine($"Wrote {path} at frame {session.Playback.Frame} of the replay.");
        return 0;
    }
}
