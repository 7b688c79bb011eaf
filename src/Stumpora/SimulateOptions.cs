using Stumpora.Game.Account;

namespace Stumpora;

/// <summary>
/// What `simulate` was asked for. <see cref="MatchType"/> is null for "all"; <see cref="Threads"/>
/// 0 means every core; <see cref="ReportPath"/> is the HTML report, when asked for.
/// </summary>
public sealed record SimulateOptions(long Matches, ulong Seed, int? MatchType, int Threads, string? ReportPath)
{
    public static SimulateOptions From(CommandLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var matches = line.Number("matches", 100);
        if (matches <= 0)
        {
            throw new CommandLineException("--matches must be at least 1.");
        }
        int? matchType = StoredKeys.MatchNoDefault;
        if (line.Text("match-type") is { } type)
        {
            matchType = type == "all" ? null : (int)line.Number("match-type", StoredKeys.MatchNoDefault);
        }
        var typeCount = Game.Content.MatchTypes.Create().Count;
        if (matchType is < 0 || matchType >= typeCount)
        {
            throw new CommandLineException($"--match-type must be 0 to {typeCount - 1}, or all.");
        }
        var threads = line.Number("threads", 0);
        if (line.Has("threads") && (threads < 1 || threads > 1024))
        {
            throw new CommandLineException("--threads must be 1 to 1024.");
        }
        var report = line.Text("report");
        if (report is not null && !report.EndsWith(".html", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException("--report must name an .html file.");
        }
        return new SimulateOptions(matches, (ulong)line.Number("seed", 1), matchType, (int)threads, report);
    }
}
