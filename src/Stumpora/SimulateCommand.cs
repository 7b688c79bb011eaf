using System.Diagnostics;
using System.Globalization;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora;

/// <summary>Headless matches against the computer, one after another on this thread, and what a designer wants to know of them.</summary>
public static class SimulateCommand
{
    /// <summary>A match that has not ended after this much game time is reported as stuck.</summary>
    public const double MaxMatchSeconds = 4 * 3600;

    public static int Run(SimulateOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        // This version plays one match type on one thread and writes no report; refuse rather than run another experiment.
        if (options.MatchType is not { } matchType)
        {
            throw new CommandLineException("--match-type all is not supported by this version; give one match type.");
        }
        if (options.ReportPath is not null)
        {
            throw new CommandLineException("--report is not supported by this version.");
        }
        var (matches, seed) = (options.Matches, options.Seed);

        var summary = new SimulationSummary();
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < matches; i++)
        {
            summary.Add(PlayOne(seed + (ulong)i, matchType));
        }
        clock.Stop();
        summary.Write(output, matches, matchType, clock.Elapsed.TotalSeconds);
        return summary.Stuck == 0 ? 0 : 1;
    }

    /// <summary>One whole match on the fixed frame step; the human's seat is played by autoplay.</summary>
    public static SimulatedMatch PlayOne(ulong seed, int matchType)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(StoredKeys.IsAi, 1);
        settings.SetInt(StoredKeys.MatchNo, matchType);
        settings.SetInt(StoredKeys.Tutorial, 0);
        using var host = GameServices.CreateHost(new HeadlessPlatform(), settings, seed);
        host.DrawEnabled = false;
        host.Presentation = false;
        host.LoadScene(MatchScene.Name);
        var scene = host.CurrentScene!;
        GameServices.AddLongLived(scene);
        scene.Add(new MatchAutoplay());
        var ui = scene.Find<UIController>()!;
        var ended = host.RunUntil(() => ui.result is not null, MaxMatchSeconds);
        var score = scene.Find<ScoreManager>()!;
        var players = scene.Find<PlayerManager>()!;
        var game = scene.Find<GameManager>()!;
        var powers = scene.Find<PowerManager>()!;
        var cards = scene.Find<RewindManager>()!;
        int Uses(int side) => powers.uses[side, 1] + powers.uses[side, 2] + powers.uses[side, 3];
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
            Powers1 = Uses(1),
            Powers2 = Uses(2),
            Cards = [.. cards.drawnByKind],
            ComputerStrikes = game.aiStrikeTries,
            ComputerStrikeHits = game.aiStrikeHits,
        };
    }
}

/// <summary>The outcome of one simulated match, seen from the human's seat (side 1).</summary>
public readonly record struct SimulatedMatch(bool Ended, string Result, int Runs1, int Runs2, int Wickets1, int Wickets2, int Balls, double GameSeconds)
{
    public int Powers1 { get; init; }

    public int Powers2 { get; init; }

    /// <summary>Cards drawn: movement, movement with a free hit, plus one, shield.</summary>
    public int[] Cards { get; init; } = [0, 0, 0, 0];

    public int ComputerStrikes { get; init; }

    public int ComputerStrikeHits { get; init; }
}

internal sealed class SimulationSummary
{
    private readonly List<SimulatedMatch> _all = [];

    public int Stuck => _all.Count(m => !m.Ended);

    public void Add(SimulatedMatch match) => _all.Add(match);

    public void Write(TextWriter o, long matches, int matchType, double wallSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        var ended = _all.Where(m => m.Ended).ToList();
        double Avg(Func<SimulatedMatch, double> f) => ended.Count == 0 ? 0 : ended.Average(f);
        var gameSeconds = ended.Sum(m => m.GameSeconds);
        o.WriteLine(string.Create(c, $"matches: {matches} (match type {matchType}), ended: {ended.Count}, stuck: {Stuck}"));
        o.WriteLine(string.Create(c, $"wins side 1 (player): {ended.Count(m => m.Result == "Win")}, wins side 2 (computer): {ended.Count(m => m.Result == "Lose")}, draws: {ended.Count(m => m.Result == "Draw")}"));
        o.WriteLine(string.Create(c, $"average runs: {Avg(m => m.Runs1):0.0} / {Avg(m => m.Runs2):0.0}"));
        o.WriteLine(string.Create(c, $"average wickets: {Avg(m => m.Wickets1):0.00} / {Avg(m => m.Wickets2):0.00}, matches ended by wickets: {ended.Count(m => m.Wickets1 == 3 || m.Wickets2 == 3)}"));
        o.WriteLine(string.Create(c, $"average balls bowled: {Avg(m => m.Balls):0.0}"));
        o.WriteLine(string.Create(c, $"powers used per match: {Avg(m => m.Powers1):0.00} / {Avg(m => m.Powers2):0.00}"));
        int Cards(int k) => ended.Sum(m => m.Cards[k]);
        o.WriteLine(string.Create(c, $"rewind cards drawn: {Cards(0)} movement, {Cards(1)} free hit, {Cards(2)} plus one, {Cards(3)} shield"));
        var strikes = ended.Sum(m => m.ComputerStrikes);
        var hits = ended.Sum(m => m.ComputerStrikeHits);
        o.WriteLine(string.Create(c, $"computer strikes: {strikes}, hits: {hits} ({(strikes > 0 ? 100.0 * hits / strikes : 0):0.0}%)"));
        o.WriteLine(string.Create(c, $"average game time: {Avg(m => m.GameSeconds):0.0} s; game time / wall time: {(wallSeconds > 0 ? gameSeconds / wallSeconds : 0):0}"));
        o.WriteLine(string.Create(c, $"wall time: {wallSeconds:0.000} s, {(matches > 0 ? wallSeconds * 1000 / matches : 0):0.00} ms per match"));
        o.WriteLine(string.Create(c, $"matches/s: {(wallSeconds > 0 ? matches / wallSeconds : 0):0.0}"));
    }
}
