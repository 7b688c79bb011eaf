/*
 * Runs the built server as a child process and hands tests its address and an HTTP client.
 * StartAsync gives it a temporary home and a system-chosen port, then reads its output until a
 * line names the address; an early exit or a timeout makes it kill the process and throw with the
 * last output. The output handlers keep feeding the same queue afterwards, which Tail reads.
 * KillAsync imitates a crash, while DisposeAsync asks for a clean stop first and then removes the
 * home folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>
/// The built server (Stumpora.Server.dll) in a process of its own, configured through its
/// environment as deploy/ runs it, on a free loopback port. Disposing stops it (SIGTERM, then kill).
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private const string Listening = "Now listening on: ";
    private readonly Process _process;
    private readonly string _home;
    /// <summary>
    /// Concurrent because the stdout and stderr handlers may add lines while a test reads Tail.
    /// </summary>
    private readonly ConcurrentQueue<string> _output;

    private ServerProcess(Process process, string home, Uri address, ConcurrentQueue<string> output)
    {
        _process = process;
        _home = home;
        _output = output;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri Address { get; }

    public Uri Rooms => new($"ws://{Address.Host}:{Address.Port}/rooms/ws");

    public HttpClient Http { get; }

    /// <summary>The last lines the server wrote, for a failure's message.</summary>
    public string Tail => string.Join('\n', _output.TakeLast(30));

    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings, TimeSpan timeout)
    {
        var home = Path.Combine(Path.GetTempPath(), "stumpora-cluster-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stumpora.Server.dll"));
        // Port 0 lets the system choose, so servers running side by side do not collide; the real
        // port is learned from the output.
        start.Environment["ASPNETCORE_URLS"] = "http://127.0.0.1:0";
        start.Environment["STUMPORA_HOME"] = home;
        // Applied last, so a setting with the same name replaces one of the two set above.
        foreach (var (key, value) in settings)
        {
            start.Environment[key] = value;
        }
        var process = Process.Start(start)!;
        var output = new ConcurrentQueue<string>();
        // Keeps the awaiting code from running inside the output handler that sets the result.
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) => Note(e.Data);
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = Task.Run(async () =>
        {
            using var wait = new CancellationTokenSource(timeout);
            try
            {
                var exited = process.WaitForExitAsync(wait.Token);
                var ready = await Task.WhenAny(address.Task, exited);
                // On timeout the exit task ends as cancelled, and WhenAny returns it without
                // throwing, so a timeout and an early exit both give null.
                return ready == address.Task ? await address.Task : null;
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        });
        var found = await server;
        if (found is null)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            throw new InvalidOperationException("The server did not start listening:\n" + string.Join('\n', output.TakeLast(40)));
        }
        return new ServerProcess(process, home, found, output);

        void Note(string? line)
        {
            if (line is null)
            {
                return;
            }
            output.Enqueue(line);
            // Drops the oldest lines beyond 200, so a long run does not grow memory; failure
            // messages need only the last 30 or 40.
            while (output.Count > 200)
            {
                output.TryDequeue(out _);
            }
            var at = line.IndexOf(Listening, StringComparison.Ordinal);
            if (at >= 0)
            {
                // Takes the text after the prefix, wherever the prefix stands in the line. A later
                // match changes nothing, because TrySetResult keeps the first address.
                address.TrySetResult(new Uri(line[(at + Listening.Length)..].Trim()));
            }
        }
    }

    /// <summary>The process dies at once, as a crashed server does: no goodbye to the cluster or its clients.</summary>
    public async Task KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        // Returning only after the exit means the caller's next step meets a dead process.
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // After KillAsync there is nothing left to stop, and only the clean-up runs.
        if (!_process.HasExited)
        {
            // A graceful stop lets the room service leave its cluster; a kill is the fallback.
            using (var term = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await term.WaitForExitAsync();
            }
            // Fifteen seconds for the graceful stop; past that the wait is cancelled and the
            // process tree killed.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try
            {
                await _process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
            }
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary folder clean-up.
        }
    }
}
