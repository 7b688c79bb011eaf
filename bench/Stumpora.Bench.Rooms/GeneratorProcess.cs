/*
 * Runs the rooms of one load process under the control of a parent that writes commands to its
 * standard input. RunAsync reads its arguments and key, opens the rooms, reports the counts, then
 * handles one command at a time, answering each known one with a single line. Standard output
 * carries that protocol, so any other line printed there would be taken by the parent as an answer
 * and fail its call.
 */
using System.Globalization;
using Stumpora.Server.TestHost;

namespace Stumpora.Bench.Rooms;

/// <summary>The load process's side of <see cref="ChildLoad"/>: opens its rooms, then follows the commands on its input.</summary>
internal static class GeneratorProcess
{
    public const string Flag = "--generator";

    public static async Task<int> RunAsync(string[] args)
    {
        var servers = Value(args, "--servers").Split(',').Select(u => new Uri(u)).ToArray();
        var from = int.Parse(Value(args, "--from"), CultureInfo.InvariantCulture);
        var to = int.Parse(Value(args, "--to"), CultureInfo.InvariantCulture);
        var key = Environment.GetEnvironmentVariable("STUMPORA_TEST_TICKET_KEY")
            ?? throw new InvalidOperationException("STUMPORA_TEST_TICKET_KEY is not set");
        var generator = new LoadGenerator(int.Parse(Value(args, "--receivers"), CultureInfo.InvariantCulture));
        await generator.OpenAsync(servers, new SignedTickets(Convert.FromHexString(key)), from, to);
        // Rooms that failed to open do not stop the process; they show only in the error count and
        // in fewer connections.
        Answer($"opened {generator.Connections} {generator.Errors} {generator.Retried}");
        // A null line means the parent closed the input, which ends the process with code 0
        // without finishing the run.
        while (await Console.In.ReadLineAsync() is { } line)
        {
            var c = line.Split(' ');
            switch (c[0])
            {
                case "start":
                    generator.StartWindow(int.Parse(c[1], CultureInfo.InvariantCulture), double.Parse(c[2], CultureInfo.InvariantCulture), int.Parse(c[3], CultureInfo.InvariantCulture));
                    Answer("started");
                    break;
                case "measure":
                    generator.Measure(c[1] == "on");
                    Answer("ok");
                    break;
                case "stop":
                    var w = generator.StopWindow();
                    Answer(string.Create(CultureInfo.InvariantCulture, $"window {w.Latency.ToText()} {w.Lag.ToText()} {w.SendFailures} {w.Errors} {w.Disconnects} {ChildLoad.Pack(w.FirstError)} {w.Allocated}"));
                    break;
                case "finish":
                    var f = await generator.FinishAsync();
                    Answer(string.Create(CultureInfo.InvariantCulture, $"final {f.Sent} {f.Deliveries} {f.OpenAtEnd} {f.Disconnects} {ChildLoad.Pack(f.FirstError)}"));
                    // The process ends after the final answer, so no command can follow "finish".
                    return 0;
                default:
                    // The message goes to standard error, keeping it out of the answers; the
                    // parent gets no answer line and sees the output end instead.
                    await Console.Error.WriteLineAsync($"unknown command \"{line}\"");
                    return 2;
            }
        }
        return 0;
    }

    private static void Answer(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>
    /// Gives the argument after the first match of the name; a name in last place, as in "--from 0
    /// --to", counts as missing.
    /// </summary>
    private static string Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{name} is missing");
    }
}
