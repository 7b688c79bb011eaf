namespace Stumpora;

/// <summary>The command line: play (default), simulate, screenshot.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var options = CommandLine.Parse(args);
            return options.Command switch
            {
                "play" => PlayCommand.Run(options, Console.Out),
                "simulate" => SimulateCommand.Run(options, Console.Out),
                "screenshot" => ScreenshotCommand.Run(options, Console.Out),
                _ => Usage($"Unknown command \"{options.Command}\"."),
            };
        }
        catch (CommandLineException e)
        {
            return Usage(e.Message);
        }
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine("""
            Usage:
              Stumpora [--server URL] [--join CODE]
              Stumpora simulate --matches N --seed S [--match-type K]
              Stumpora screenshot --scene NAME --seconds T --out FILE.png [--seed S] [--autoplay] [--width W --height H]
                  [--panel NAME] [--tutorial]
                  [--match-type K] [--show power|cooldown|card|strike|milestone|settings|chat|result]  (T counts from that moment)
            """);
        return 2;
    }
}
