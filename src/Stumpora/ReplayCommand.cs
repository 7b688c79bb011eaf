/*
 * Loads a match record and replays it in one of three ways, each driven by calling Tick on a
 * ReplaySession. Run checks the speed and the output name, loads the record, then picks the
 * headless check, the screenshot or the interactive window. The check and the window both end in
 * Report, which turns the playback's state into a message and an exit code; the screenshot reports
 * for itself.
 */
using System.Numerics;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Protocol;

namespace Stumpora;

/// <summary>
/// Plays a match record again: a file, or the code the back-end keeps an online match under. In
/// the window by default; --check plays it headless to its end and says whether it ended as the
/// match did; --out writes the frame after T seconds of the replay.
/// </summary>
public static class ReplayCommand
{
    public static int Run(CommandLine options, TextWriter output, TextWriter error)
    {
        var what = options.RequiredArgument(GameCommandLine.ReplayArgument);
        var speed = (int)options.Number("speed", 1);
        // The message spells out the speeds, so a change to Speeds needs the same change there.
        if (!Game.Match.ReplayPlayback.Speeds.Contains(speed))
        {
            throw new CommandLineException($"--speed is 1, 4 or 16, not {speed}.");
        }
        var shot = options.Text("out");
        if (shot is not null && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException("--out must name a .png file.");
        }
        // Load has already written the reason to stderr, so only the exit code is left to give.
        if (ReplaySource.Load(what, options.Text("server"), GamePaths.FromEnvironment()) is not { } record)
        {
            return 1;
        }
        // Branches off before the display probe and the window, so a check also runs on a machine
        // without a display.
        if (options.Has("check"))
        {
            return Check(record, output, error);
        }
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            error.WriteLine(noDisplay);
            return 1;
        }
        RaylibPlatform platform;
        try
        {
            // A watched replay aims for 60 frames a second. A screenshot passes 0 instead, since
            // its length is counted in ticks and not in real time.
            platform = new RaylibPlatform(new RaylibOptions { WindowSize = Size(options), TargetFps = shot is null ? 60 : 0, Audio = false });
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        using (platform)
        {
            // Declared inside the platform's using block, so the session is disposed before the
            // platform it runs on.
            using var session = ReplaySession.Start(platform, record);
            session.Playback.Speed = speed;
            if (shot is not null)
            {
                return Screenshot(session, platform, options.Decimal("seconds", 5), shot, output, error);
            }
            using var signals = new ShutdownSignals();
            while (!session.Left && !signals.Requested)
            {
                session.Tick();
            }
            return Report(session, output, error);
        }
    }

    private static int Check(MatchReplay record, TextWriter output, TextWriter error)
    {
        using var session = ReplaySession.Start(new HeadlessPlatform(), record);
        // At 16 frames a tick, a record of 1000 frames gets at most 65 ticks: 1000 / 16 gives 62,
        // plus 2, with the loop counting from 0 to 64 inclusive. The extra ticks cover the
        // remainder the integer division drops.
        session.Playback.Speed = 16;
        // The record's own length bounds the run: past its last frame the replay has diverged.
        for (var i = 0; i <= (record.Frames / 16) + 2 && !session.Playback.Finished; i++)
        {
            session.Tick();
        }
        return Report(session, output, error);
    }

    private static int Report(ReplaySession session, TextWriter output, TextWriter error)
    {
        // Divergence is looked at before Finished, so a replay that went differently fails even if
        // it also reached its end.
        var p = session.Playback;
        if (p.Divergence is { } why)
        {
            error.WriteLine($"Stumpora: this replay went differently from the match: {why}");
            return 1;
        }
        output.WriteLine(p.Finished
            ? $"Replay ended as the match did: {(p.Record.Result.Length > 0 ? p.Record.Result : "left early")} (frame {p.Record.Frames})"
            : $"Replay left at frame {p.Frame} of {p.Record.Frames}");
        // Leaving the window before the end is the viewer's choice and counts as success.
        return 0;
    }

    private static int Screenshot(ReplaySession session, RaylibPlatform platform, double seconds, string path, TextWriter output, TextWriter error)
    {
        // Converts seconds of the match to ticks at 60 frames a second: 5 seconds take 300 ticks
        // at speed 1, 75 at speed 4 and 19 at speed 16, where 18.75 is rounded up. Zero or
        // negative seconds still give one tick.
        var ticks = Math.Max(1, (int)Math.Ceiling(seconds * 60 / session.Playback.Speed));
        for (var i = 0; i < ticks && !session.Playback.Finished; i++)
        {
            session.Tick();
        }
        session.Tick();
        platform.SaveScreenshot(Path.GetFullPath(path));
        // SaveScreenshot hands back no result here, so the file on disk is what decides the exit
        // code.
        if (!File.Exists(path))
        {
            error.WriteLine("The frame was not written; no screenshot.");
            return 1;
        }
        output.WriteLine($"Wrote {path} at frame {session.Playback.Frame} of the replay.");
        return 0;
    }

    private static Vector2? Size(CommandLine options)
    {
        // Null, when neither option is given, leaves the window's size to the platform.
        if (!options.Has("width") && !options.Has("height"))
        {
            return null;
        }
        // A missing option counts as 0 and so fails the range test: --width 800 alone is refused
        // because the height is 0.
        var w = options.Number("width", 0);
        var h = options.Number("height", 0);
        if (w < 64 || h < 64 || w > 8192 || h > 8192)
        {
            throw new CommandLineException("--width and --height go together, each 64 to 8192 pixels.");
        }
        return new Vector2(w, h);
    }
}
