using System.Globalization;
using Spectre.Console;
using Stumpora.Engine.Timing;

namespace Stumpora;

/// <summary>Follows a run until it ends: a live bar with the rate and the time left on a terminal, plain lines elsewhere.</summary>
public static class SimulationProgress
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan PlainEvery = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Waits for <paramref name="run"/>. <paramref name="progress"/> null: silently; a terminal: a
    /// bar; anything else (a file, a pipe): a line at every tenth of the run and every 10 s.
    /// </summary>
    public static void Follow(SimulationRun run, TextWriter? progress, bool terminal = false)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (progress is null)
        {
            run.Wait(Timeout.InfiniteTimeSpan);
            return;
        }
        // The bar lives on standard error, so a summary sent to a file does not make it plain.
        var console = terminal ? AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(progress), Interactive = InteractionSupport.Yes }) : null;
        if (console is { Profile.Capabilities.Ansi: true })
        {
            Bar(run, console);
        }
        else
        {
            Lines(run, progress);
        }
    }

    private static void Bar(SimulationRun run, IAnsiConsole console) =>
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new MatchRateColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask($"{run.Total:N0} matches", maxValue: run.Total);
                while (!run.Wait(Poll))
                {
                    task.Value = run.Completed;
                }
                task.Value = run.Total;
            });

    private static void Lines(SimulationRun run, TextWriter o)
    {
        var clock = SystemClock.Instance;
        var started = clock.CurrentTime;
        TimeSpan Elapsed() => TimeSpan.FromSeconds(clock.CurrentTime - started);
        var tenth = Math.Max(1, run.Total / 10);
        var nextCount = tenth;
        var nextTime = PlainEvery;
        var shown = -1L;
        void Line(long done)
        {
            shown = done;
            var rate = done / Math.Max(1e-9, Elapsed().TotalSeconds);
            var left = rate > 0 ? (run.Total - done) / rate : 0;
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"simulated {done} of {run.Total} matches ({100.0 * done / run.Total:0} %), {rate:0} matches/s, about {left:0} s left"));
            o.Flush();
        }
        while (!run.Wait(Poll))
        {
            var done = run.Completed;
            if (done < nextCount && Elapsed() < nextTime)
            {
                continue;
            }
            nextCount = ((done / tenth) + 1) * tenth;
            nextTime = Elapsed() + PlainEvery;
            Line(done);
        }
        // The last tenth, which the run may reach between two looks (a short run before the first).
        if (shown != run.Completed)
        {
            Line(run.Completed);
        }
    }
}
