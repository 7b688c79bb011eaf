namespace Stumpora;

/// <summary>
/// What a simulation run plays: <see cref="Matches"/> matches of each chosen match type (all of
/// them when <see cref="MatchType"/> is null) from <see cref="Seed"/>, on <see cref="Threads"/>
/// threads, and where its HTML report goes (none when <see cref="ReportPath"/> is null).
/// </summary>
public sealed record SimulateOptions(long Matches, ulong Seed, int? MatchType, int Threads, string? ReportPath)
{
    public const long DefaultMatches = 100;

    /// <summary>One thread per core: the matches are independent of each other.</summary>
    public static int DefaultThreads => Environment.ProcessorCount;

    /// <summary>More threads than this only share the same cores, each with a match in memory.</summary>
    public static int MaxThreads => Math.Max(64, 4 * Environment.ProcessorCount);

    /// <summary>The options from the command line, checked.</summary>
    public static SimulateOptions From(CommandLine line) => SimulateCommand.Options(line);
}
