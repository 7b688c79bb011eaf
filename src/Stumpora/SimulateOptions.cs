namespace Stumpora;

/// <summary>
/// What a simulation run plays: <see cref="Matches"/> matches of each chosen match type (all of
/// them when <see cref="MatchType"/> is null) from <see cref="Seed"/>, on <see cref="Threads"/>
/// threads, and where its HTML report goes (none when <see cref="ReportPath"/> is null); each
/// simulated frame advances the game by <see cref="Tick"/> seconds.
/// </summary>
public sealed record SimulateOptions(long Matches, ulong Seed, int? MatchType, int Threads, string? ReportPath, double Tick = SimulateOptions.DefaultTick)
{
    public const long DefaultMatches = 100;

    /// <summary>The window's own frame.</summary>
    public const double DefaultTick = 1.0 / 60.0;

    /// <summary>
    /// The game's rules follow game time, not frames, so a coarser frame grid plays the same
    /// matches (frames where nothing is due are skipped at any tick). Up to this the same seeds
    /// play the same matches; past it the shortest waits of a turn round up far enough to change
    /// the computer's timing.
    /// </summary>
    public const double MaxTick = 0.1;

    /// <summary>One thread per core: the matches are independent of each other.</summary>
    public static int DefaultThreads => Environment.ProcessorCount;

    /// <summary>More threads than this only share the same cores, each with a match in memory.</summary>
    public static int MaxThreads => Math.Max(64, 4 * Environment.ProcessorCount);

    /// <summary>The options from the command line, checked.</summary>
    public static SimulateOptions From(CommandLine line) => SimulateCommand.Options(line);
}
