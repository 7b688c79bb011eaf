using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Stumpora.Server;

namespace Stumpora;

/// <summary>
/// The embedded services in a process of their own, started by the window (<see cref="ServicesProcess"/>):
/// the web host and the room silo hold tens of megabytes that the window's process need not carry.
/// It tells the window on standard output when it has started (or why it could not), and stops
/// when its standard input closes, which is also what happens when the window's process dies.
/// </summary>
internal static class ServicesChild
{
    /// <summary>The first argument that runs this instead of the game; not a command players use.</summary>
    public const string Command = "embedded-services";

    public const string Started = "stumpora-services: started";

    public const string Failed = "stumpora-services: failed: ";

    /// <summary>
    /// Runs the services on the loopback <c>--port</c>; the server's own options come as the first
    /// line of standard input, a JSON array of strings.
    /// </summary>
    public static int Run(string[] args, TextReader input, TextWriter output)
    {
        if (args.Length != 2 || args[0] != "--port" || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            output.WriteLine(Failed + "the services were started without a port");
            return 2;
        }
        string[] serverArgs;
        try
        {
            serverArgs = JsonSerializer.Deserialize<string[]>(input.ReadLine() ?? "[]") ?? [];
        }
        catch (JsonException)
        {
            output.WriteLine(Failed + "the services' options could not be read");
            return 2;
        }
        // Ctrl+C reaches the whole process group: the window stops its services once its own state is saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
        Microsoft.AspNetCore.Builder.WebApplication app;
        try
        {
            (app, _) = StumporaServer.StartEmbeddedAsync(serverArgs, port).GetAwaiter().GetResult();
        }
        catch (Exception e) when (StartupFailure.Describe(e) is { } reason)
        {
            output.WriteLine(Failed + OneLine(reason));
            return 1;
        }
        using var stop = new CancellationTokenSource();
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        output.WriteLine(Started);
        output.Flush();
        var closed = Task.Run(() =>
        {
            while (input.ReadLine() is not null)
            {
                // Nothing is said on it: its end is the signal.
            }
        });
        try
        {
            closed.Wait(stop.Token);
        }
        catch (OperationCanceledException)
        {
            // Stopped by SIGTERM.
        }
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
