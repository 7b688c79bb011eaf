/*
 * Checks that the simulate command does its work in a second process without the user seeing a
 * difference. One test compares the child's printed summary with the same arguments run in this
 * process; another stops the command and polls until both processes are gone. The theories start
 * nothing and check the start info and the young-generation size that SimulationRuntime works out.
 * Runs finds processes by the seed on their command line under /proc, so the stopping test depends
 * on Linux and on a seed that no other simulation uses.
 */
namespace Stumpora.Tests.Commands;

/// <summary>The simulator runs in a process of its own, on settings the window does not take.</summary>
[Collection(nameof(ChildProcesses))]
public sealed class SimulateProcessTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("stumpora-simulate").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public async Task The_command_prints_what_the_same_run_prints_in_this_process()
    {
        string[] args = ["simulate", "--matches", "6", "--seed", "4", "--match-type", "1", "--threads", "2"];
        // The variable is given as null so that a value in the test run's own environment does not
        // decide how the command runs.
        using var run = await ChildProgram.RunAsync(ChildProgram.Game, args, _home, new Dictionary<string, string?> { [SimulationRuntime.Variable] = null }, timeout: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var here = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(CommandLine.Parse(args), here));
        // Only the lines before "wall time:" are compared, as the time differs from run to run.
        // The seed has to settle the rest, even with two threads.
        Assert.Equal(Summary(here.ToString()), Summary(run.Output));

        // A mistake is the run's own, with its exit code.
        using var wrong = await ChildProgram.RunAsync(ChildProgram.Game, ["simulate", "--matches", "0"], _home, new Dictionary<string, string?> { [SimulationRuntime.Variable] = null });
        Assert.Equal(2, wrong.ExitCode);
        Assert.Contains("--matches must be at least 1", wrong.Error);
    }

    [Fact]
    public async Task Stopping_the_command_stops_the_run_it_started()
    {
        // The seed doubles as the marker that Runs searches for, so another simulation running
        // with the same number would upset the counts.
        const string seed = "77123987";
        // Ten million matches on one thread give the run far more work than the test waits for, so
        // that its end comes from the signal and not from being finished.
        using var run = ChildProgram.Start(ChildProgram.Game, ["simulate", "--matches", "10000000", "--seed", seed, "--threads", "1"], _home,
            new Dictionary<string, string?> { [SimulationRuntime.Variable] = null });
        var until = DateTime.UtcNow.AddSeconds(60);
        // Two command lines carry the seed once the start is complete: the command's and its
        // run's. Polling stops at two or after 60 seconds, and the assertion below counts again.
        while (Runs(seed).Count < 2 && DateTime.UtcNow < until)
        {
            await Task.Delay(100);
        }
        Assert.True(Runs(seed).Count == 2, $"the run did not start in a process of its own: {run.Error}");

        run.Signal("TERM");
        Assert.True(await run.ExitedWithinAsync(10), "the command still ran 10 s after SIGTERM");
        // The command's exit does not prove that its run has ended too, so the run gets ten
        // seconds of its own to disappear.
        until = DateTime.UtcNow.AddSeconds(10);
        while (Runs(seed).Count > 0 && DateTime.UtcNow < until)
        {
            await Task.Delay(100);
        }
        Assert.Empty(Runs(seed));
    }

    /// <summary>
    /// In the first case the process is the dotnet host, which needs the assembly path ahead of the
    /// options. In the second it is the program's own executable, which takes the options alone.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "/app/Stumpora.dll", new[] { "/app/Stumpora.dll", "simulate", "--matches", "5" })]
    [InlineData("/app/Stumpora", "/app/Stumpora.dll", new[] { "simulate", "--matches", "5" })]
    public void The_run_again_is_this_program_with_the_same_options(string processPath, string assembly, string[] expected)
    {
        var start = SimulationRuntime.StartInfo(["simulate", "--matches", "5"], processPath, assembly, threads: 15);
        Assert.Equal(processPath, start.FileName);
        Assert.Equal(expected, start.ArgumentList);
        Assert.Equal("0", start.Environment[SimulationRuntime.Variable]);
        // A value already in the environment wins over the computed one. Without it, 15 threads at
        // 0x1000000 (16 MiB) each give 0xF000000.
        Assert.Equal(Environment.GetEnvironmentVariable(SimulationRuntime.YoungGeneration) ?? "0xF000000", start.Environment[SimulationRuntime.YoungGeneration]);
        Assert.Equal(Environment.GetEnvironmentVariable(SimulationRuntime.ServerCollector) ?? "1", start.Environment[SimulationRuntime.ServerCollector]);
        Assert.Equal(Environment.GetEnvironmentVariable(SimulationRuntime.YoungGenerationCeiling) ?? "0", start.Environment[SimulationRuntime.YoungGenerationCeiling]);
        // With nothing redirected and no shell between, the run writes straight to the output and
        // error streams it inherits.
        Assert.False(start.RedirectStandardOutput || start.RedirectStandardError || start.UseShellExecute);
    }

    /// <summary>
    /// Each thread counts for 16 MiB, with a floor of 64 MiB: 1 and 4 threads both give 0x4000000,
    /// 8 give 128 MiB and 15 give 240 MiB.
    /// </summary>
    [Theory]
    [InlineData(1, "0x4000000")]
    [InlineData(4, "0x4000000")]
    [InlineData(8, "0x8000000")]
    [InlineData(15, "0xF000000")]
    public void The_young_generation_grows_with_the_threads_from_64_MiB(int threads, string expected) =>
        Assert.Equal(expected, SimulationRuntime.YoungGenerationFor(threads));

    /// <summary>
    /// Carriage returns are trimmed so that line endings cannot make two equal summaries differ.
    /// Output without a "wall time:" line is kept whole.
    /// </summary>
    private static string[] Summary(string output) =>
        [.. output.Split('\n').Select(l => l.TrimEnd('\r')).TakeWhile(l => !l.StartsWith("wall time:", StringComparison.Ordinal))];

    // The processes whose command line carries the seed: the command and the run it started.
    private static List<int> Runs(string seed) =>
        [.. Directory.EnumerateDirectories("/proc")
            .Select(d => (Id: int.TryParse(Path.GetFileName(d), out var id) ? id : -1, Dir: d))
            .Where(p => p.Id > 0 && ReadCommandLine(p.Dir).Contains(seed, StringComparison.Ordinal) && ReadCommandLine(p.Dir).Contains("simulate", StringComparison.Ordinal))
            .Select(p => p.Id)];

    /// <summary>
    /// A process may end between the directory listing and this read, or refuse to be read. Either
    /// way it drops out of Runs instead of breaking the poll. The arguments in cmdline are
    /// separated by null characters, which become spaces here.
    /// </summary>
    private static string ReadCommandLine(string dir)
    {
        try
        {
            return File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
        }
        catch (IOException)
        {
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }
}
