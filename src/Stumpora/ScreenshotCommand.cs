using System.Numerics;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Scenes;

namespace Stumpora;

/// <summary>Runs a scene in the window for some seconds of game time, as fast as it can, and writes the last frame as a PNG.</summary>
public static class ScreenshotCommand
{
    public static int Run(CommandLine options, TextWriter output)
    {
        var sceneName = options.RequiredText("scene");
        var seconds = options.Decimal("seconds", double.NaN);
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
        var panel = options.Text("panel");
        if (panel is not null && (sceneName != Game.Menu.MainMenuManager.SceneName || !MenuPanelOpener.Knows(panel)))
        {
            throw new CommandLineException($"--panel goes with --scene MainMenu and is one of: {string.Join(", ", MenuPanelOpener.Names)}.");
        }
        Vector2? size = null;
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
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: false), seed, sceneName, options.Has("autoplay"));
        if (panel is not null)
        {
            host.CurrentScene!.Add(new MenuPanelOpener(panel));
        }
        var frames = Math.Max(1, (long)Math.Ceiling((seconds / GameHost.FrameStep) - 1e-9));
        // Nothing looks at the frames before the last, so they are not drawn.
        host.DrawEnabled = false;
        for (long i = 0; i < frames - 1; i++)
        {
            host.RunFrame(GameHost.FrameStep);
        }
        host.DrawEnabled = true;
        var taker = host.CurrentScene!.Add(new ScreenshotTaker(Path.GetFullPath(path)));
        host.RunFrame(GameHost.FrameStep);
        if (!taker.Taken)
        {
            Console.Error.WriteLine("The frame was not drawn (the window is minimised?); no screenshot written.");
            return 1;
        }
        output.WriteLine($"Wrote {path} after {host.Time.Time:0.00} s of game time.");
        return 0;
    }
}
