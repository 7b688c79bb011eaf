/*
 * Writes eleven lines for each tally, in list order, to a writer the caller supplies. The list
 * overload checks its arguments and hands each tally to the single one, which formats with the
 * invariant culture so that the machine's locale cannot change the text. The tallies are only
 * read.
 */
using System.Globalization;
using Stumpora.Game.Content;

namespace Stumpora;

/// <summary>The text summary of a run: a block per match type, the same for the same seeds whatever the threads.</summary>
public static class SimulationSummary
{
    public static void Write(TextWriter o, IReadOnlyList<SimulationTally> tallies)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(tallies);
        foreach (var t in tallies)
        {
            Write(o, t);
        }
    }

    public static void Write(TextWriter o, SimulationTally t)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(t);
        var c = CultureInfo.InvariantCulture;
        // A match type past the end of the titles prints "?" instead of failing on the index.
        var title = t.MatchType < MatchTypes.Titles.Count ? MatchTypes.Titles[t.MatchType] : "?";
        // Both shares divide by ended matches, so stuck ones do not dilute them; draws stay in the
        // divisor, so the two need not add up to 100 %.
        var win = Proportion.Of(t.Wins, t.Ended);
        var lose = Proportion.Of(t.Losses, t.Ended);
        o.WriteLine(string.Create(c, $"matches: {t.Matches} (match type {t.MatchType}), ended: {t.Ended}, stuck: {t.Stuck}"));
        o.WriteLine(string.Create(c, $"match type {t.MatchType}: {title}, prize {t.Prize}"));
        o.WriteLine(string.Create(c, $"wins side 1 (player): {t.Wins}, wins side 2 (computer): {t.Losses}, draws: {t.Draws}"));
        o.WriteLine(string.Create(c, $"win share side 1: {win.Share:P1} (95 % interval {win.Low:P1} to {win.High:P1}), side 2: {lose.Share:P1} ({lose.Low:P1} to {lose.High:P1})"));
        o.WriteLine(string.Create(c, $"average runs: {t.Runs1.Mean:0.0} / {t.Runs2.Mean:0.0}"));
        o.WriteLine(string.Create(c, $"average wickets: {t.Wickets1.Mean:0.00} / {t.Wickets2.Mean:0.00}, matches ended by wickets: {t.EndedByWickets}"));
        o.WriteLine(string.Create(c, $"average balls bowled: {t.Balls.Mean:0.0}"));
        o.WriteLine(string.Create(c, $"powers used per match: {t.Powers1.Mean:0.00} / {t.Powers2.Mean:0.00}"));
        o.WriteLine(string.Create(c, $"rewind cards drawn: {t.Cards[0]} movement, {t.Cards[1]} free hit, {t.Cards[2]} plus one, {t.Cards[3]} shield"));
        var strikes = t.ComputerStrikes;
        // With no strikes the rate prints as 0.0 rather than dividing by zero; 3 hits in 8 strikes
        // give 37.5.
        o.WriteLine(string.Create(c, $"computer strikes: {strikes}, hits: {t.ComputerStrikeHits} ({(strikes > 0 ? 100.0 * t.ComputerStrikeHits / strikes : 0):0.0}%)"));
        // 90000 ms over 2 ended matches print 45.0 s.
        o.WriteLine(string.Create(c, $"average game time: {(t.Ended > 0 ? t.GameMilliseconds / 1000.0 / t.Ended : 0):0.0} s"));
    }
}
