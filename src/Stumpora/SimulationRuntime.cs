using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stumpora;

/// <summary>
/// The runtime settings the simulator runs on: every method compiled once, fully optimised, with
/// no tiers (its threads all run the same code, and the counters of the profiling tier are shared
/// by every thread: on every core that tier cost twice the whole run), and the server collector
/// with a young generation of 16 MiB per thread, 64 MiB at least (each collection stops every
/// thread: the server collector does its work on every core instead of one, and a young
/// generation that grows with the threads keeps the collections as few on 15 threads as on 4;
/// its heaps are not pinned to cores, which the machine may share). The runtime reads them when
/// it starts, so the command runs itself again with them; the window keeps the defaults, its
/// quick first compile and its smaller heap.
/// </summary>
internal static class SimulationRuntime
{
    public const string Variable = "DOTNET_TieredCompilation";

    /// <summary>The young generation's size, in bytes (hexadecimal, as the runtime reads it).</summary>
    public const string YoungGeneration = "DOTNET_GCgen0size";

    /// <summary>The ceiling on the young generation that the window's runtime settings carry; 0 lifts it.</summary>
    public const string YoungGenerationCeiling = "DOTNET_GCGen0MaxBudget";

    public const string ServerCollector = "DOTNET_gcServer";

    public const string NoAffinity = "DOTNET_GCNoAffinitize";

    /// <summary>The young generation for a run on <paramref name="threads"/> threads, in hexadecimal bytes as the runtime reads it.</summary>
    public static string YoungGenerationFor(int threads) =>
        "0x" + (Math.Max(4, Math.Clamp(threads, 1, 1024)) * 16L * 1024 * 1024).ToString("X", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether this process runs on the simulator's settings already (or was told to keep its own).</summary>
    public static bool IsSet => Environment.GetEnvironmentVariable(Variable) is not null;

    /// <summary>This program again with <paramref name="args"/> and the simulator's settings for <paramref name="threads"/> threads; its output is this process's own.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyList<string> args, string processPath, string assemblyPath, int threads)
    {
        ArgumentNullException.ThrowIfNull(args);
        var start = new ProcessStartInfo(processPath) { UseShellExecute = false };
        // Started by the shared host (dotnet Stumpora.dll), the program is its first argument.
        if (Path.GetFileNameWithoutExtension(processPath) == "dotnet" && assemblyPath.Length > 0)
        {
            start.ArgumentList.Add(assemblyPath);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[Variable] = "0";
        // What the caller chose stands.
        Default(start, YoungGeneration, YoungGenerationFor(threads));
        Default(start, ServerCollector, "1");
        Default(start, NoAffinity, "1");
        // The window's ceiling (its runtimeconfig) would hold the generation above to 4 MiB.
        Default(start, YoungGenerationCeiling, "0");
        return start;
    }

    private static void Default(ProcessStartInfo start, string variable, string value)
    {
        if (!start.Environment.TryGetValue(variable, out var set) || string.IsNullOrEmpty(set))
        {
            start.Environment[variable] = value;
        }
    }

    /// <summary>Runs the command in a process of its own with the settings; null when that process cannot start (the run goes on here).</summary>
    public static int? RunAgain(string[] args, int threads)
    {
        if (Environment.ProcessPath is not { } processPath)
        {
            return null;
        }
        Process child;
        try
        {
            child = Process.Start(StartInfo(args, processPath, typeof(SimulationRuntime).Assembly.Location, threads))!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        using (child)
        {
            // Ctrl+C reaches both processes: this one waits for the run to stop; a stop meant for this one alone stops the run.
            Console.CancelKeyPress += (_, e) => e.Cancel = true;
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                Kill(child);
            });
            child.WaitForExit();
            return child.ExitCode;
        }
    }

    private static void Kill(Process child)
    {
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }
    }
}
