/*
 * Turns the command line into one command's run and its exit code. A services child is recognised
 * first and handled apart; all other arguments are parsed, then lead to help, to a simulation run
 * again through SimulationRuntime, or to the switch that picks the command. Mistakes in the
 * options end with code 2 and services that cannot start with code 1, each told in one line on
 * stderr.
 */
namespace Stumpora;

/// <summary>The command line: play (default), simulate, screenshot; --help lists them all.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Tested on the raw arguments, before CommandLine sees them and outside the try, so the
        // child's own arguments and exceptions do not go through the handling below.
        if (args.Length > 0 && args[0] == ServicesChild.Command)
        {
            return ServicesChild.Run(args[1..], Console.In, Console.Out);
        }
        try
        {
            var line = CommandLine.Parse(args);
            if (line.HelpRequested)
            {
                GameCommandLine.WriteHelp(Console.Out);
                return 0;
            }
            // A null from RunAgain means no second run took place, and the simulation goes on in
            // this process.
            if (line.Command == GameCommandLine.Simulate && !SimulationRuntime.IsSet && SimulationRuntime.RunAgain(args, ThreadsAsked(line)) is { } exitCode)
            {
                return exitCode;
            }
            return line.Command switch
            {
                GameCommandLine.Simulate => SimulateCommand.Run(SimulateOptions.From(line), Console.Out, Console.Error, !Console.IsErrorRedirected),
                GameCommandLine.Screenshot => ScreenshotCommand.Run(line, Console.Out),
                GameCommandLine.Replay => ReplayCommand.Run(line, Console.Out, Console.Error),
                GameCommandLine.CheckPrize => CheckPrizeCommand.Run(Console.In, Console.Out, Console.Error),
                _ => PlayCommand.Run(line, Console.Out),
            };
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Stumpora: {e.Message} (--help lists every command and option)");
            return 2;
        }
        catch (ServicesStartException e)
        {
            Console.Error.WriteLine($"Stumpora: {e.Message}");
            return 1;
        }
    }

    // The run checks its own options; a wrong count here only sizes its heap.
    private static int ThreadsAsked(CommandLine line)
    {
        try
        {
            // Out-of-range counts are pulled to the nearest bound, so --threads 0 gives 1 here.
            return (int)Math.Clamp(line.Number("threads", SimulateOptions.DefaultThreads), 1, SimulateOptions.MaxThreads);
        }
        catch (CommandLineException)
        {
            return SimulateOptions.DefaultThreads;
        }
    }
}
