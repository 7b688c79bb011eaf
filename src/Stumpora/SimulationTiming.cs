using System.Globalization;

namespace Stumpora;

/// <summary>How fast a run went: the only figures that change from one run to the next, so they come last.</summary>
public sealed record SimulationTiming(long Matches, int Threads, double WallSeconds, long AllocatedBytes, double GameSeconds)
{
    public double MatchesPerSecond => WallSeconds > 0 ? Matches / WallSeconds : 0;

    public double AllocatedKiBPerMatch => Matches > 0 ? AllocatedBytes / 1024.0 / Matches : 0;

    /// <summary>Game time played per second of wall time on one thread.</summary>
    public double RealTimeFactorPerThread => WallSeconds > 0 ? GameSeconds / WallSeconds / Threads : 0;

    /// <summary>Collections during the run (every generation) and the time they stopped every thread.</summary>
    public int Collections { get; init; }

    public double GcPauseSeconds { get; init; }

    /// <summary>Processor time the run took on every core, and the frames it ran.</summary>
    public double CpuSeconds { get; init; }

    public long Frames { get; init; }

    /// <summary>Cores kept busy on average over the wall time.</summary>
    public double CoresUsed => WallSeconds > 0 ? CpuSeconds / WallSeconds : 0;

    /// <summary>What a designer should wait for a million matches, in seconds.</summary>
    public const int MillionTargetSeconds = 60;

    /// <summary>The closing lines; "matches/s" is the last, for scripts.</summary>
    public void Write(TextWriter o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var c = CultureInfo.InvariantCulture;
        o.WriteLine(string.Create(c, $"wall time: {WallSeconds:0.000} s on {Threads} thread{(Threads == 1 ? "" : "s")}, {(Matches > 0 ? WallSeconds * 1000 * Threads / Matches : 0):0.000} ms per match and thread"));
        o.WriteLine(string.Create(c, $"processor time: {CpuSeconds:0.000} s, {CoresUsed:0.0} cores busy, {(CpuSeconds > 0 ? Matches / CpuSeconds : 0):0} matches per processor second"));
        o.WriteLine(string.Create(c, $"game time / wall time per thread: {RealTimeFactorPerThread:0}; frames per match: {(Matches > 0 ? (double)Frames / Matches : 0):0}; allocated per match: {AllocatedKiBPerMatch:0.0} KiB"));
        o.WriteLine(string.Create(c, $"garbage collections: {Collections}, pausing every thread {GcPauseSeconds:0.000} s ({(WallSeconds > 0 ? GcPauseSeconds / WallSeconds : 0):0.0%} of the wall time)"));
        o.WriteLine(string.Create(c, $"a million matches at this rate: {(MatchesPerSecond > 0 ? 1e6 / MatchesPerSecond : 0):0} s (target: under {MillionTargetSeconds} s, {1e6 / MillionTargetSeconds:0} matches/s)"));
        o.WriteLine(string.Create(c, $"matches/s per thread: {MatchesPerSecond / Threads:0.0}"));
        o.WriteLine(string.Create(c, $"matches/s: {MatchesPerSecond:0.0}"));
    }
}
