using Stumpora.Engine.Headless;
using Stumpora.Engine.Storage;
using Stumpora.Engine.Timing;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;

namespace Stumpora;

/// <summary>Headless matches against the computer on every core, and what a designer wants to know of them.</summary>
public static class SimulateCommand
{
    /// <summary>A match that has not ended after this much game time is reported as stuck.</summary>
    public const double MaxMatchSeconds = 4 * 3600;

    public static int Run(CommandLine options, TextWriter output) => Run(Options(options), output, Console.Error, !Console.IsErrorRedirected);

    /// <summary>The command's options from the command line, checked.</summary>
    public static SimulateOptions Options(CommandLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var type = line.Text("match-type");
        var options = new SimulateOptions(
            line.Number("matches", SimulateOptions.DefaultMatches),
            (ulong)line.Number("seed", 1),
            type == "all" ? null : (int)line.Number("match-type", StoredKeys.MatchNoDefault),
            (int)line.Number("threads", SimulateOptions.DefaultThreads),
            line.Text("report"),
            line.Decimal("tick", SimulateOptions.DefaultTick));
        Check(options);
        return options;
    }

    /// <summary>
    /// Plays the run, following it on <paramref name="progress"/> (a bar on a terminal, plain lines
    /// otherwise, nothing when null), prints the summary to <paramref name="output"/> and writes the
    /// report. Non-zero when a match got stuck.
    /// </summary>
    public static int Run(SimulateOptions options, TextWriter output, TextWriter? progress, bool progressIsTerminal = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        Check(options);
        if (options.ReportPath is { } reportPath)
        {
            SimulationReport.CheckWritable(reportPath);
        }
        var types = options.MatchType is { } one ? [one] : Enumerable.Range(0, MatchTypeCount).ToArray();
        var run = new SimulationRun(options.Matches, options.Seed, types, options.Threads, tick: options.Tick);
        var allocatedBefore = GC.GetTotalAllocatedBytes();
        var collectionsBefore = GC.CollectionCount(0);
        var pausedBefore = GC.GetTotalPauseDuration();
        var clock = SystemClock.Instance;
        var started = clock.CurrentTime;
        var cpuBefore = Environment.CpuUsage.TotalTime;
        run.Start();
        SimulationProgress.Follow(run, progress, progressIsTerminal);
        var wallSeconds = clock.CurrentTime - started;
        var tallies = run.Tallies();
        var timing = new SimulationTiming(run.Total, run.Threads, wallSeconds, GC.GetTotalAllocatedBytes() - allocatedBefore,
            tallies.Sum(t => t.GameMilliseconds) / 1000.0)
        {
            // A collection of an older generation counts the younger ones too.
            Collections = GC.CollectionCount(0) - collectionsBefore,
            GcPauseSeconds = (GC.GetTotalPauseDuration() - pausedBefore).TotalSeconds,
            CpuSeconds = (Environment.CpuUsage.TotalTime - cpuBefore).TotalSeconds,
            Frames = tallies.Sum(t => t.Frames),
        };
        SimulationSummary.Write(output, tallies);
        if (options.ReportPath is { } path)
        {
            SimulationReport.Write(path, options, tallies, timing);
            output.WriteLine($"report: {Path.GetFullPath(path)}");
        }
        timing.Write(output);
        return tallies.Sum(t => t.Stuck) == 0 ? 0 : 1;
    }

    private static int MatchTypeCount => Game.Content.MatchTypes.Create().Count;

    private static void Check(SimulateOptions options)
    {
        if (options.Matches <= 0)
        {
            throw new CommandLineException("--matches must be at least 1.");
        }
        var typeCount = MatchTypeCount;
        if (options.MatchType is { } type && (type < 0 || type >= typeCount))
        {
            throw new CommandLineException($"--match-type must be 0 to {typeCount - 1}, or all.");
        }
        if (options.Threads < 1 || options.Threads > SimulateOptions.MaxThreads)
        {
            throw new CommandLineException($"--threads must be 1 to {SimulateOptions.MaxThreads}.");
        }
        if (!(options.Tick > 0 && options.Tick <= SimulateOptions.MaxTick))
        {
            throw new CommandLineException($"--tick must be above 0 and at most {SimulateOptions.MaxTick.ToString(System.Globalization.CultureInfo.InvariantCulture)} seconds.");
        }
        if (options.ReportPath is { } path && (path.Length == 0 || Directory.Exists(path)))
        {
            throw new CommandLineException("--report wants the path of an HTML file to write.");
        }
    }

    /// <summary>
    /// One whole match on frames of <paramref name="tick"/> game seconds; the human's seat is played by autoplay.
    /// Frames where nothing is due are skipped unless <paramref name="everyFrame"/> says to run them all.
    /// </summary>
    public static SimulatedMatch PlayOne(ulong seed, int matchType, double tick = SimulateOptions.DefaultTick, bool everyFrame = false)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(StoredKeys.IsAi, 1);
        settings.SetInt(StoredKeys.MatchNo, matchType);
        settings.SetInt(StoredKeys.Tutorial, 0);
        using var host = GameServices.CreateHost(new HeadlessPlatform(), settings, seed);
        // The stake of the chosen type, as the menu stores it: the prize, and the computer's rules that weigh it, follow from it.
        settings.SetInt(StoredKeys.Coins, host.GetService<GameDataScriptable>().MatchSelectionType[matchType].matchTypeCoins);
        host.DrawEnabled = false;
        host.Presentation = false;
        host.SkipQuietFrames = !everyFrame;
        host.LoadScene(host.Scenes.IndexOf(MatchScene.Name), GameServices.AddLongLived);
        var scene = host.CurrentScene!;
        // Ads, the store and the music loop have nothing to do in a headless match against the computer;
        // the camera's follow, the effects' expiry and the danger zone's log lines only show.
        foreach (var b in scene.Behaviours)
        {
            if (b is AdsManager or AdmobAds or IAPManager or SoundManager or Zoom or AnimManager or warningCollision)
            {
                b.enabled = false;
            }
        }
        scene.Add(new MatchAutoplay());
        var ui = scene.Find<UIController>()!;
        var ended = host.RunUntil(() => ui.result is not null, MaxMatchSeconds, tick);
        var score = scene.Find<ScoreManager>()!;
        var players = scene.Find<PlayerManager>()!;
        var game = scene.Find<GameManager>()!;
        var powers = scene.Find<PowerManager>()!;
        var cards = scene.Find<RewindManager>()!;
        var u = powers.uses;
        const int plus = (int)Power.PlusOne, shield = (int)Power.Shield, super = (int)Power.SuperPower;
        int[] uses = [u[1, plus], u[1, shield], u[1, super], u[2, plus], u[2, shield], u[2, super]];
        return new SimulatedMatch(
            ended,
            ui.result?.playerAnim ?? "",
            score.ScoreP1,
            score.ScoreP2,
            3 - players.player1.health,
            3 - players.player2.health,
            score.overs - score.totalBalls,
            host.Time.Time)
        {
            Prize = game.coins,
            Powers1 = uses[0] + uses[1] + uses[2],
            Powers2 = uses[3] + uses[4] + uses[5],
            PowerUses = uses,
            Cards = [.. cards.drawnByKind],
            ComputerStrikes = game.aiStrikeTries,
            ComputerStrikeHits = game.aiStrikeHits,
            Frames = host.Time.FrameCount,
        };
    }
}
