/*
 * Turns the tallies of a simulation run into SVG text, one chart per call, for the report to place
 * in its page. Each public chart method passes its titles and a drawing callback to Chart, which
 * makes the plot, styles it, runs the callback, fixes the axes and renders. TwoSides and PerType
 * draw lines through Share, while GroupedShares and NamedBars build bars and set their own ticks.
 * Nothing is kept between calls but the fixed colours, which the report also uses for its dots and
 * powers.
 */
using ScottPlot;
using Stumpora.Game.Content;

namespace Stumpora;

/// <summary>The report's charts, drawn with ScottPlot as SVG to put straight into the page.</summary>
public static class SimulationCharts
{
    /// <summary>
    /// Size given to the SVG renderer. The report's stylesheet repeats 560 as the least width of a
    /// grid column, so change the two together.
    /// </summary>
    public const int Width = 560;
    public const int Height = 320;

    /// <summary>
    /// The report's stylesheet repeats these three hex values for its player, computer and draw
    /// classes; a change here alone would leave the charts and the result cards in different
    /// colours.
    /// </summary>
    public static readonly Color Player = Color.FromHex("#1B9E77");
    public static readonly Color Computer = Color.FromHex("#E0702E");
    public static readonly Color Draw = Color.FromHex("#9AA3AE");

    private static readonly Color[] TypeColors =
        [Color.FromHex("#4C78A8"), Color.FromHex("#F58518"), Color.FromHex("#54A24B"), Color.FromHex("#B279A2"), Color.FromHex("#E45756"), Color.FromHex("#72B7B2")];

    /// <summary>
    /// Wraps round when there are more types than colours: with six colours, type 6 takes the
    /// colour of type 0. The type must not be negative, as the remainder would then be a negative
    /// index.
    /// </summary>
    public static Color TypeColor(int matchType) => TypeColors[matchType % TypeColors.Length];

    /// <summary>
    /// A type without a title falls back to its bare number. The name is not HTML-encoded here; the
    /// report encodes it where it goes into markup.
    /// </summary>
    public static string TypeName(int matchType) =>
        matchType < MatchTypes.Titles.Count ? $"{matchType} {MatchTypes.Titles[matchType]}" : matchType.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Share of matches at each value, player and computer as two lines.</summary>
    public static string TwoSides(string title, string xLabel, Histogram player, Histogram computer, int bin = 1) =>
        Chart(title, xLabel, "% of matches", plot =>
        {
            Share(plot, player, "player", Player, bin, fill: false);
            Share(plot, computer, "computer", Computer, bin, fill: false);
            plot.ShowLegend(Alignment.UpperRight);
        });

    /// <summary>Share of matches at each value, one line per match type.</summary>
    public static string PerType(string title, string xLabel, IReadOnlyList<SimulationTally> tallies, Func<SimulationTally, Histogram> pick, int bin = 1, Alignment legend = Alignment.UpperRight) =>
        Chart(title, xLabel, "% of matches", plot =>
        {
            foreach (var t in tallies)
            {
                // The colour and name come from the type's number, not its place in the list, so a
                // type looks the same whichever others were played.
                Share(plot, pick(t), TypeName(t.MatchType), TypeColor(t.MatchType), bin, fill: tallies.Count == 1);
            }
            if (tallies.Count > 1)
            {
                plot.ShowLegend(legend);
            }
            else
            {
                plot.HideLegend();
            }
        });

    /// <summary>Share of matches per value as bars (few values: wickets).</summary>
    public static string GroupedShares(string title, string xLabel, IReadOnlyList<(string Name, Color Color, Histogram Values)> series)
    {
        // The highest value over all series, so that each series gets a bar at each value and the
        // groups line up. The floor of 0 keeps at least one position on the axis. An empty series
        // list throws here.
        var max = Math.Max(0, series.Max(s => s.Values.Max));
        return Chart(title, xLabel, "% of matches", plot =>
        {
            // The bars of one value share 0.8 of a unit, leaving a gap of 0.2 to the next value.
            // With two series each slot is 0.4 wide, so at value 1 the bars are centred on 0.8 and
            // 1.2.
            var width = 0.8 / series.Count;
            for (var s = 0; s < series.Count; s++)
            {
                var (name, color, values) = series[s];
                // Reads every series up to the common maximum, so a histogram is also asked for
                // values above its own highest one.
                var bars = Enumerable.Range(0, max + 1).Select(v => new Bar
                {
                    Position = v - 0.4 + (width * (s + 0.5)),
                    Value = Percent(values[v], values.Count),
                    Size = width * 0.92,
                    FillColor = color,
                    LineWidth = 0,
                }).ToList();
                var plotted = plot.Add.Bars(bars);
                plotted.LegendText = name;
            }
            // Every value under its bar while they fit, then every second or fifth.
            var step = max <= 12 ? 1 : max <= 30 ? 2 : 5;
            // The integer division drops a last partial step: a maximum of 33 gives step 5 and
            // ticks 0, 5, up to 30.
            var ticks = Enumerable.Range(0, (max / step) + 1).Select(i => i * step).ToArray();
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
                [.. ticks.Select(v => (double)v)], [.. ticks.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
            if (series.Count > 1)
            {
                plot.ShowLegend(Alignment.UpperLeft);
            }
            else
            {
                plot.HideLegend();
            }
        });
    }

    /// <summary>Bars with names under them and an optional 95 % interval on each (shares in %, counts).</summary>
    public static string NamedBars(string title, string yLabel, IReadOnlyList<(string Name, Color Color, double Value, double? Low, double? High)> bars, double? reference = null) =>
        Chart(title, "", yLabel, plot =>
        {
            if (reference is { } at)
            {
                // Added before the bars, so it is drawn beneath them.
                var even = plot.Add.HorizontalLine(at);
                // Solid: the SVG canvas cannot dash a line, and says so on the console.
                even.LineColor = Color.FromHex("#7B8794").WithAlpha(0.8);
                even.LineWidth = 1.5f;
            }
            // A bar stands at its index in the list; the interval lines and the name ticks below
            // rely on the same positions.
            var list = bars.Select((b, i) => new Bar
            {
                Position = i,
                Value = b.Value,
                FillColor = b.Color,
                LineWidth = 0,
                Size = 0.7,
            }).ToList();
            plot.Add.Bars(list);
            for (var i = 0; i < bars.Count; i++)
            {
                // Matches only when both ends are given; a bar with either one null gets no
                // interval.
                if (bars[i] is { Low: { } low, High: { } high })
                {
                    // An interval need not be even around its share: drawn from its own ends.
                    var line = plot.Add.Line(i, low, i, high);
                    line.LineWidth = 2;
                    line.LineColor = Colors.Black.WithAlpha(0.7);
                    line.MarkerSize = 0;
                    // A short cap at each end, 0.24 wide and centred on the bar.
                    foreach (var y in new[] { low, high })
                    {
                        var cap = plot.Add.Line(i - 0.12, y, i + 0.12, y);
                        cap.LineWidth = 2;
                        cap.LineColor = Colors.Black.WithAlpha(0.7);
                        cap.MarkerSize = 0;
                    }
                }
            }
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
                [.. Enumerable.Range(0, bars.Count).Select(i => (double)i)], [.. bars.Select(b => b.Name)]);
        });

    /// <summary>
    /// Sums the histogram into bins of equal width and draws each bin's share of all matches as one
    /// point. The bin must be at least 1, since it is a divisor. With a highest value of 10 and
    /// bins of 3 there are four: 0-2, 3-5, 6-8 and 9-11.
    /// </summary>
    private static void Share(Plot plot, Histogram values, string name, Color color, int bin = 1, bool fill = true)
    {
        var bins = (Math.Max(0, values.Max) / bin) + 1;
        var xs = new double[bins];
        var ys = new double[bins];
        for (var b = 0; b < bins; b++)
        {
            long count = 0;
            for (var v = b * bin; v < (b + 1) * bin; v++)
            {
                count += values[v];
            }
            // The middle of the whole numbers in the bin: 3-5 is drawn at 4, and a bin of 1 stays
            // on its own value.
            xs[b] = (b * bin) + ((bin - 1) / 2.0);
            ys[b] = Percent(count, values.Count);
        }
        var line = plot.Add.Scatter(xs, ys);
        line.LegendText = name;
        line.Color = color;
        line.LineWidth = 2.5f;
        line.MarkerSize = bins <= 12 ? 6 : 0;
        // Filled under a lone line; several lines stay clear of each other.
        line.FillY = fill;
        line.FillYColor = color.WithAlpha(0.15);
    }

    /// <summary>
    /// An empty histogram gives 0 instead of a division by zero. Multiplying by 100.0 first makes
    /// the division a floating-point one.
    /// </summary>
    private static double Percent(long count, long total) => total > 0 ? 100.0 * count / total : 0;

    private static string Chart(string title, string xLabel, string yLabel, Action<Plot> draw)
    {
        using var plot = new Plot();
        plot.Font.Set("DejaVu Sans");
        plot.FigureBackground.Color = Colors.White;
        plot.DataBackground.Color = Colors.White;
        plot.Grid.MajorLineColor = Color.FromHex("#E8ECF0");
        plot.Axes.Color(Color.FromHex("#55606E"));
        plot.Axes.Top.FrameLineStyle.Width = 0;
        plot.Axes.Right.FrameLineStyle.Width = 0;
        plot.Legend.ShadowColor = Colors.Transparent;
        plot.Legend.OutlineColor = Color.FromHex("#D5DBE1");
        plot.Title(title, size: 16);
        plot.Axes.Title.Label.ForeColor = Color.FromHex("#1F2933");
        plot.XLabel(xLabel, size: 13);
        plot.YLabel(yLabel, size: 13);
        // Must come before the scaling below, which measures what the callback added, and before
        // the tick check, which leaves a callback's manual ticks alone.
        draw(plot);
        // Room above the highest point for the legend; shares and counts start at 0.
        plot.Axes.AutoScale();
        var limits = plot.Axes.GetLimits();
        // A top of 40 becomes 47.2. A chart whose values all lie under 1 still reaches 1.18, so
        // tiny averages are not blown up to full height.
        plot.Axes.SetLimitsY(0, Math.Max(1, limits.Top) * 1.18);
        if (plot.Axes.Bottom.TickGenerator is ScottPlot.TickGenerators.NumericAutomatic numbers)
        {
            // Runs, wickets, balls and counts are whole numbers.
            numbers.IntegerTicksOnly = true;
        }
        return plot.GetSvgXml(Width, Height);
    }
}
