using System.Diagnostics;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A server in a process of its own (the test host), stopped by closing its standard input.</summary>
internal sealed class ChildServer : IAsyncDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, Uri http)
    {
        _process = process;
        Rooms = new Uri($"ws://{http.Host}:{http.Port}/rooms/ws");
    }

    public Uri Rooms { get; }

    /// <summary>The server's process, whose open files a test may count.</summary>
    public int ProcessId => _process.Id;

    public static Task<ChildServer> StartAsync(byte[] ticketKey, params string[] settings) => StartAsync(ticketKey, null, settings);

    /// <summary>A server whose process may open at most <paramref name="openFiles"/> files (Linux's prlimit), when given.</summary>
    public static Task<ChildServer> StartAsync(byte[] ticketKey, int? openFiles, params string[] settings) => StartAsync(ticketKey, openFiles, null, settings);

    /// <summary>A server with variables of its own environment set (runtime settings, say).</summary>
    public static async Task<ChildServer> StartAsync(byte[] ticketKey, int? openFiles, IReadOnlyDictionary<string, string>? environment, params string[] settings)
    {
        var start = new ProcessStartInfo(openFiles is null ? "dotnet" : "prlimit")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (openFiles is { } files)
        {
            // prlimit runs the program in its own place, so the process is the server's.
            start.ArgumentList.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"--nofile={files}:{files}"));
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stumpora.Server.TestHost.dll"));
        foreach (var arg in (string[])["--urls", "http://127.0.0.1:0", .. settings])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["STUMPORA_TEST_TICKET_KEY"] = Convert.ToHexString(ticketKey);
        start.Environment["STUMPORA_HOME"] = Path.Combine(Path.GetTempPath(), "stumpora-child-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("listening ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                return new ChildServer(process, new Uri(line["listening ".Length..]));
            }
        }
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException("The server process ended before it was ready");
    }

    /// <summary>Kills the server at once, as a crash would: it leaves its cluster without a word.</summary>
    public async Task KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (_process.HasExited)
        {
            _process.Dispose();
            return;
        }
        _process.StandardInput.Close();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }
}
