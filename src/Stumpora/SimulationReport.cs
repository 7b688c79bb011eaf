/*
 * Turns a run's tallies into an HTML page and puts it on disk. CheckWritable tries the target
 * folder before the run; after it, Write has Render build the whole page in memory and then
 * replaces the target file. Render appends to one StringBuilder that it hands to the section
 * helpers, so the order of the calls is the order of the page: the comparison first, when there
 * are several types, then a section per type. Proportion supplies the win, loss and draw
 * intervals, and SimulationCharts the SVG that Figure embeds.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Stumpora.Game.Content;

namespace Stumpora;

/// <summary>
/// The run as one self-contained HTML page for designers: who wins and how surely, then how
/// matches go (runs, wickets, balls, length, powers, cards), every match type side by side
/// when several were played. Charts are inline SVG; the page needs nothing else to show.
/// </summary>
public static class SimulationReport
{
    /// <summary>
    /// Passed to the page's Append calls so that decimals keep a point on any machine. The widths
    /// in the style attributes depend on it: CSS does not read "48,5%" as a number.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Renders before it touches the disk, so an error while building the page leaves an earlier
    /// report as it was.
    /// </summary>
    public static void Write(string path, SimulateOptions options, IReadOnlyList<SimulationTally> tallies, SimulationTiming timing)
    {
        ArgumentNullException.ThrowIfNull(path);
        var html = Render(options, tallies, timing);
        // Made absolute first, so that a bare file name still has a folder to create and messages
        // show where the report was meant to go.
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Whole or not at all: a report that is being replaced is never left half written.
            var temp = full + ".tmp";
            // The temporary file lies in the target's own folder, which keeps the move on one
            // volume. The text is written without a byte order mark; the page names its charset
            // itself.
            File.WriteAllText(temp, html, new UTF8Encoding(false));
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Disk and access errors become the command's own error, with the full path in it.
            // Other exceptions pass through unchanged.
            throw new CommandLineException($"The report cannot be written to {full}: {e.Message}");
        }
    }

    /// <summary>Fails at once, before a long run, when the report could not be written where asked.</summary>
    public static void CheckWritable(string path)
    {
        var full = Path.GetFullPath(path);
        var probe = full + ".tmp";
        try
        {
            // Takes the same steps as Write, with the same folder and the same temporary name, so
            // it meets the same obstacles. The target itself is not opened, so an earlier report
            // survives a run that later fails. A folder created here stays.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"The report cannot be written to {full}: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the page as text and writes no file. The tallies appear in the order of the list.
    /// </summary>
    public static string Render(SimulateOptions options, IReadOnlyList<SimulationTally> tallies, SimulationTiming timing)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(tallies);
        ArgumentNullException.ThrowIfNull(timing);
        var page = new StringBuilder();
        // The stylesheet goes in as a value, so its braces need no doubling inside this
        // interpolated literal. A lone tally is named by its type, while several are given as a
        // count with the matches asked for per type.
        page.Append(C, $"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Stumpora simulation, seed {options.Seed}</title>
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <style>{Style}</style></head><body>
            <header><h1>Stumpora simulation</h1>
            <p>{tallies.Sum(t => t.Matches):N0} matches against the computer, seed {options.Seed}, {(tallies.Count == 1 ? "match type " + Esc(SimulationCharts.TypeName(tallies[0].MatchType)) : tallies.Count + " match types, " + options.Matches.ToString("N0", C) + " matches each")}, a frame every {options.Tick.ToString("0.####", C)} s of game time.
            The player's seat is played by autoplay, which makes the computer's choices.</p></header>
            """);
        // With one type the table would only repeat that type's own section.
        if (tallies.Count > 1)
        {
            Comparison(page, tallies);
        }
        foreach (var t in tallies)
        {
            TypeSection(page, t);
        }
        // Closes the body and html tags opened at the top, so new sections must be appended before
        // this.
        page.Append(C, $"""
            <footer>Played in {timing.WallSeconds:0.0} s on {timing.Threads} threads: {timing.MatchesPerSecond:N0} matches/s, {timing.AllocatedKiBPerMatch:0} KiB allocated per match.
            Intervals are 95 % (Wilson). Stuck matches (no result within {SimulateCommand.MaxMatchSeconds / 3600:0} h of game time) are left out of every figure.</footer>
            </body></html>
            """);
        return page.ToString();
    }

    /// <summary>
    /// One table row per type, then charts that overlay the types. The twelve cells appended for a
    /// row, spread over several Append calls, must keep the order of the header cells.
    /// </summary>
    private static void Comparison(StringBuilder page, IReadOnlyList<SimulationTally> tallies)
    {
        page.Append("<section><h2>Every match type side by side</h2>");
        page.Append("<table><tr><th>match type</th><th>prize</th><th>player wins</th><th>computer wins</th><th>draws</th><th>runs</th><th>wickets lost</th><th>balls</th><th>length</th><th>powers</th><th>cards</th><th>stuck</th></tr>");
        foreach (var t in tallies)
        {
            // Shares are taken of the ended matches, not of those played. They are fractions from
            // 0 to 1, which Pct turns into percent.
            var win = Proportion.Of(t.Wins, t.Ended);
            var lose = Proportion.Of(t.Losses, t.Ended);
            page.Append(C, $"<tr><td><span class=\"dot\" style=\"background:{SimulationCharts.TypeColor(t.MatchType).ToHex()}\"></span>{Esc(SimulationCharts.TypeName(t.MatchType))}</td><td>{t.Prize:N0}</td>");
            // Draws get a plain share without an interval. The divisor is at least 1, so a type in
            // which no match ended shows 0 instead of NaN.
            page.Append(C, $"<td>{Pct(win.Share)} <small>{Pct(win.Low)}–{Pct(win.High)}</small></td><td>{Pct(lose.Share)} <small>{Pct(lose.Low)}–{Pct(lose.High)}</small></td><td>{Pct((double)t.Draws / Math.Max(1, t.Ended))}</td>");
            page.Append(C, $"<td>{t.Runs1.Mean:0.0} / {t.Runs2.Mean:0.0}</td><td>{t.Wickets1.Mean:0.00} / {t.Wickets2.Mean:0.00}</td><td>{t.Balls.Mean:0.0}</td><td>{t.Seconds.Mean:0} s</td>");
            page.Append(C, $"<td>{t.Powers1.Mean:0.00} / {t.Powers2.Mean:0.00}</td><td>{t.CardsPerMatch.Mean:0.00}</td><td>{t.Stuck}</td></tr>");
        }
        page.Append("</table><p class=\"note\">Pairs are player / computer. Share intervals are 95 %.</p><div class=\"grid\">");
        // One bar per type with its interval, multiplied by 100 because the chart's axis is in
        // percent: a share of 0.5 becomes 50. Spaces in a title become line breaks, which stacks
        // the words under a narrow bar. The name is drawn by the chart, so it is not HTML-encoded
        // here.
        var shares = tallies.SelectMany(t =>
        {
            var win = Proportion.Of(t.Wins, t.Ended);
            var name = t.MatchType < MatchTypes.Titles.Count ? MatchTypes.Titles[t.MatchType].Replace(' ', '\n') : SimulationCharts.TypeName(t.MatchType);
            return new[] { (name, SimulationCharts.TypeColor(t.MatchType), 100 * win.Share, (double?)(100 * win.Low), (double?)(100 * win.High)) };
        }).ToList();
        // The reference line at 50 marks where the player wins exactly half of the ended matches.
        Figure(page, SimulationCharts.NamedBars("Player's win share by match type", "% of matches won", shares, reference: 50));
        // The bin width is stated twice, in the axis label and in the argument; change both
        // together, here and in the other binned charts.
        Figure(page, SimulationCharts.PerType("Player's runs", "runs (bins of 3)", tallies, t => t.Runs1, bin: 3));
        Figure(page, SimulationCharts.PerType("Computer's runs", "runs (bins of 3)", tallies, t => t.Runs2, bin: 3));
        Figure(page, SimulationCharts.PerType("Balls bowled", "balls", tallies, t => t.Balls));
        Figure(page, SimulationCharts.PerType("Match length", "seconds of game time (bins of 15 s)", tallies, t => t.Seconds, bin: 15));
        Figure(page, SimulationCharts.PerType("Powers used by the player", "powers in a match", tallies, t => t.Powers1));
        Figure(page, SimulationCharts.PerType("Powers used by the computer", "powers in a match", tallies, t => t.Powers2));
        // This legend sits on the left, unlike in the other charts per type, which use the default
        // upper right.
        Figure(page, SimulationCharts.PerType("Rewind cards drawn", "cards in a match", tallies, t => t.CardsPerMatch, legend: ScottPlot.Alignment.UpperLeft));
        page.Append("</div></section>");
    }

    /// <summary>
    /// Everything about one type: result cards, a split bar, key figures and charts. It does not
    /// depend on the other types, so it reads the same whether one or several were played.
    /// </summary>
    private static void TypeSection(StringBuilder page, SimulationTally t)
    {
        var win = Proportion.Of(t.Wins, t.Ended);
        var lose = Proportion.Of(t.Losses, t.Ended);
        var draw = Proportion.Of(t.Draws, t.Ended);
        // The split bar sets wins, draws and losses side by side, each as wide as its share of the
        // ended matches: 48 %, 4 % and 48 % fill it exactly. The stuck count shows only when it is
        // above 0. The grid opened at the end is closed after the last chart of this method.
        page.Append(C, $"""
            <section><h2><span class="dot" style="background:{SimulationCharts.TypeColor(t.MatchType).ToHex()}"></span>{Esc(SimulationCharts.TypeName(t.MatchType))}</h2>
            <p class="note">{t.Matches:N0} matches for a prize of {t.Prize:N0} coins; {t.Ended:N0} ended{(t.Stuck > 0 ? $", <b>{t.Stuck} stuck</b>" : "")}; {t.EndedByWickets:N0} ended by wickets.</p>
            <div class="cards">
            {Big("Player wins", win, "player")}{Big("Computer wins", lose, "computer")}{Big("Draws", draw, "draw")}
            </div>
            <div class="split"><span class="player" style="width:{100 * win.Share:0.###}%"></span><span class="draw" style="width:{100 * draw.Share:0.###}%"></span><span class="computer" style="width:{100 * lose.Share:0.###}%"></span></div>
            <div class="facts">
            {Fact("runs", $"{t.Runs1.Mean:0.0} / {t.Runs2.Mean:0.0}", $"median {t.Runs1.Percentile(0.5)} / {t.Runs2.Percentile(0.5)}")}
            {Fact("wickets lost", $"{t.Wickets1.Mean:0.00} / {t.Wickets2.Mean:0.00}", "of 3")}
            {Fact("balls bowled", $"{t.Balls.Mean:0.0}", $"90 % within {t.Balls.Percentile(0.9)}")}
            {Fact("match length", $"{t.Seconds.Mean:0} s", $"90 % within {t.Seconds.Percentile(0.9)} s")}
            {Fact("computer strikes", $"{t.ComputerStrikes:N0}", $"{(t.ComputerStrikes > 0 ? 100.0 * t.ComputerStrikeHits / t.ComputerStrikes : 0):0}% hit")}
            </div>
            <div class="grid">
            """);
        Figure(page, SimulationCharts.TwoSides("Runs", "runs in a match (bins of 3)", t.Runs1, t.Runs2, bin: 3));
        Figure(page, SimulationCharts.GroupedShares("Wickets lost", "wickets", [("player", SimulationCharts.Player, t.Wickets1), ("computer", SimulationCharts.Computer, t.Wickets2)]));
        // A lone series takes the type's colour and gets no legend, so its name "matches" is not
        // shown.
        Figure(page, SimulationCharts.GroupedShares("Balls bowled", "balls", [("matches", SimulationCharts.TypeColor(t.MatchType), t.Balls)]));
        // A list of one makes the chart a single line, filled beneath and without a legend.
        Figure(page, SimulationCharts.PerType("Match length", "seconds of game time (bins of 15 s)", [t], x => x.Seconds, bin: 15));
        // Turns totals into averages per ended match: 150 uses in 100 ended matches give 1.5. The
        // floor of 1 avoids dividing by zero when none ended.
        var perMatch = Math.Max(1, t.Ended);
        // The names follow the order of the counts in PowerUses, and there must be one for each
        // power kind, as the loop indexes them by kind.
        string[] powers = ["plus one", "shield", "super power"];
        var uses = new List<(string, ScottPlot.Color, double, double?, double?)>();
        for (var k = 0; k < SimulationTally.PowerKinds; k++)
        {
            // PowerUses holds the player's counts first and the computer's from PowerKinds on;
            // with three kinds, shield is at 1 and 4. Adding the two in turn puts them side by
            // side for each power. The nulls mean no interval is drawn.
            uses.Add(($"{powers[k]}\nplayer", SimulationCharts.Player, (double)t.PowerUses[k] / perMatch, null, null));
            uses.Add(($"{powers[k]}\ncomputer", SimulationCharts.Computer, (double)t.PowerUses[SimulationTally.PowerKinds + k] / perMatch, null, null));
        }
        Figure(page, SimulationCharts.NamedBars("Powers used", "uses per match", uses));
        // Same order as the counts in Cards; a changed order there would put the wrong name under
        // a bar without any error.
        string[] cards = ["movement", "free hit", "plus one", "shield"];
        Figure(page, SimulationCharts.NamedBars("Rewind cards drawn", "cards per match",
            [.. cards.Select((name, k) => (name, SimulationCharts.TypeColor(t.MatchType), (double)t.Cards[k] / perMatch, (double?)null, (double?)null))]));
        page.Append("</div></section>");
    }

    /// <summary>
    /// The css argument is a class of the stylesheet (player, computer or draw) and sets the card's
    /// background. Label and class go into the markup as they are; the callers pass literals.
    /// </summary>
    private static string Big(string label, Proportion p, string css) =>
        string.Create(C, $"<div class=\"big {css}\"><div class=\"label\">{label}</div><div class=\"value\">{Pct(p.Share)}</div><div class=\"ci\">95 %: {Pct(p.Low)} to {Pct(p.High)}</div></div>");

    /// <summary>
    /// All three texts are encoded here, so callers pass plain text and not markup.
    /// </summary>
    private static string Fact(string label, string value, string detail) =>
        $"<div class=\"fact\"><div class=\"label\">{Esc(label)}</div><div class=\"value\">{Esc(value)}</div><div class=\"ci\">{Esc(detail)}</div></div>";

    /// <summary>
    /// Inserts the chart from its svg tag onward and unencoded, since it is markup. Text without
    /// such a tag goes in whole.
    /// </summary>
    private static void Figure(StringBuilder page, string svg)
    {
        // The SVG's own XML declaration has no place inside the page.
        var start = svg.IndexOf("<svg", StringComparison.Ordinal);
        page.Append("<figure>").Append(start >= 0 ? svg[start..] : svg).Append("</figure>");
    }

    // Rare outcomes (draws) keep a second decimal instead of showing as 0.0 %.
    private static string Pct(double share) => (100 * share).ToString(share is > 0 and < 0.01 ? "0.00" : "0.0", C) + " %";

    /// <summary>
    /// For text that goes into the page's markup, such as type names; chart labels do not pass
    /// through it.
    /// </summary>
    private static string Esc(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// The class names are those the methods above write, so rename them in both places. The
    /// player, computer and draw colours and the 560px column repeat values from SimulationCharts.
    /// Columns fill the row as space allows, and an SVG shrinks with its figure on a narrow screen.
    /// </summary>
    private const string Style = """
        body{font-family:"DejaVu Sans",system-ui,sans-serif;margin:0;background:#F4F6F9;color:#1F2933}
        header,section,footer{max-width:1180px;margin:0 auto;padding:18px 28px}
        header{padding-top:28px}h1{margin:0 0 6px;font-size:30px}h2{font-size:22px;margin:8px 0}
        section{background:#fff;border-radius:14px;box-shadow:0 1px 4px #0001;margin-bottom:22px}
        .note{color:#55606E;margin:4px 0 12px}footer{color:#55606E;font-size:13px}
        .cards{display:flex;gap:14px;flex-wrap:wrap}.big{flex:1;min-width:200px;border-radius:12px;padding:14px 18px;color:#fff}
        .big .label{font-size:15px;opacity:.9}.big .value{font-size:40px;font-weight:bold}.big .ci{font-size:13px;opacity:.9}
        .player{background:#1B9E77}.computer{background:#E0702E}.draw{background:#9AA3AE}
        .split{display:flex;height:12px;border-radius:6px;overflow:hidden;margin:14px 0}.split span{display:block}
        .facts{display:flex;gap:12px;flex-wrap:wrap;margin:6px 0 10px}.fact{flex:1;min-width:150px;background:#F4F6F9;border-radius:10px;padding:10px 14px}
        .fact .label{font-size:13px;color:#55606E}.fact .value{font-size:22px;font-weight:bold}.fact .ci{font-size:12px;color:#55606E}
        .grid{display:grid;grid-template-columns:repeat(auto-fill,minmax(560px,1fr));gap:8px}figure{margin:0}figure svg{max-width:100%;height:auto}
        table{border-collapse:collapse;width:100%;font-size:14px}th,td{padding:7px 8px;border-bottom:1px solid #E8ECF0;text-align:right}
        th:first-child,td:first-child{text-align:left}th{color:#55606E;font-weight:normal}small{color:#7B8794}
        .dot{display:inline-block;width:12px;height:12px;border-radius:6px;margin-right:8px;vertical-align:middle}
        """;
}
