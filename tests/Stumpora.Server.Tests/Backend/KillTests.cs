/*
 * Checks that saves the server has answered survive a sudden kill of its process. An in-process
 * test server supplies the database and folder; the server under test runs as a separate dotnet
 * process on the same database. Parallel streams save rising numbers and note the last one
 * answered, the process is killed, and a second process reads the numbers back. The streams must
 * have ended before the notes are compared, since they write them.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Server.Tests.Backend;

public sealed partial class KillTests
{
    /// <summary>
    /// Number of accounts and of parallel save streams; ids, clients and acknowledged have one slot
    /// per player.
    /// </summary>
    private const int Players = 8;

    [Theory, SqliteStore, PostgresStore]
    public async Task A_killed_server_keeps_every_save_it_answered(string store)
    {
        await using var setup = await TestBackend.StartAsync(store);
        var database = setup.DatabaseSetting;
        // Chosen up front so that the same accounts can be found again after the restart.
        var ids = Enumerable.Range(0, Players).Select(_ => Guid.NewGuid().ToString("N")).ToArray();

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var (process, address) = await StartProcessAsync(database, setup.Folder);
        // Highest number answered per player, written only by that player's own stream.
        var acknowledged = new int[Players];
        try
        {
            var clients = new BackendClient[Players];
            for (var i = 0; i < Players; i++)
            {
                clients[i] = new BackendClient(http, address);
                Assert.True((await clients[i].LoginWithCustomIdAsync(ids[i], true)).Success);
            }
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var streams = Enumerable.Range(0, Players).Select(i => Task.Run(async () =>
            {
                // Each save is awaited before the next, so a player has at most one unanswered
                // save at the kill.
                for (var n = 1; n <= 100_000 && !stop.IsCancellationRequested; n++)
                {
                    var saved = await clients[i].UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = $"{{\"n\":{n},\"dataVersion\":2}}" });
                    // The first failed save, normally caused by the kill, ends the stream and lets
                    // WhenAll below finish.
                    if (!saved.Success)
                    {
                        return;
                    }
                    // Written only after a successful answer; Volatile publishes it to the polling
                    // loop on another thread.
                    Volatile.Write(ref acknowledged[i], n);
                }
            })).ToArray();
            // Kill in the middle of the stream, once every player has some saves answered.
            while (acknowledged.Min() < 50 && !stop.IsCancellationRequested)
            {
                await Task.Delay(20);
            }
            // Kill gives the server no chance to shut down in order or write anything on its way
            // out.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            await Task.WhenAll(streams);
        }
        finally
        {
            // Reached with a live process when something above threw before the planned kill.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.Dispose();
        }

        var (again, againAddress) = await StartProcessAsync(database, setup.Folder);
        try
        {
            for (var i = 0; i < Players; i++)
            {
                var client = new BackendClient(http, againAddress);
                // With false no account is created, so this login succeeds only if the account
                // itself survived.
                Assert.True((await client.LoginWithCustomIdAsync(ids[i], false)).Success);
                var text = (await client.GetPlayerDataAsync()).Value!["KeyPlayerData"];
                // Stored text such as {"n":57,"dataVersion":2} yields 57. If 57 was the last
                // number answered, 57 or 58 passes and 56 fails.
                var stored = int.Parse(Counter().Match(text).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                // The save in flight at the kill may or may not have landed; nothing answered is lost.
                Assert.InRange(stored, acknowledged[i], acknowledged[i] + 1);
            }
        }
        finally
        {
            again.Kill(entireProcessTree: true);
            await again.WaitForExitAsync();
            again.Dispose();
        }
    }

    /// <summary>
    /// Starts the server on port 0 and reads its output until a line names the address actually
    /// chosen. Throws if the output ends first, or if 30 seconds pass without that line. The caller
    /// owns the returned process and has to kill and dispose it.
    /// </summary>
    private static async Task<(Process Process, Uri Address)> StartProcessAsync(string database, string folder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Stumpora.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--db", database, "--Backend:PasswordIterations", "1000" })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["STUMPORA_HOME"] = folder;
        var process = Process.Start(start)!;
        // The handler drops the text; it is BeginErrorReadLine that keeps the redirected error
        // stream from filling up.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            var match = Listening().Match(line);
            if (match.Success)
            {
                // Keep draining the output so the server never blocks on a full pipe.
                _ = Task.Run(async () =>
                {
                    while (await process.StandardOutput.ReadLineAsync() is not null)
                    {
                    }
                });
                return (process, new Uri(match.Groups[1].Value));
            }
        }
        throw new InvalidOperationException("The server process ended before listening.");
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();

    /// <summary>
    /// Captures the digits after "n": in a saved record.
    /// </summary>
    [GeneratedRegex(@"""n"":(\d+)")]
    private static partial Regex Counter();
}
