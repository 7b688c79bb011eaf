using System.Diagnostics;

namespace Stumpora.Bench.Rooms;

/// <summary>The room server in its own process, so the load generator's sockets do not share its open-file limit.</summary>
internal sealed class BenchServer : IAsyncDisposable
{
    private readonly Process _process;

    private BenchServer(Process process, Uri http)
    {
        _process = process;
        Rooms = new Uri($"ws://{http.Host}:{http.Port}/rooms/ws");
    }

    public Uri Rooms { get; }

    public int ProcessId => _process.Id;

    /// <param name="ticketKey">The key the run's tickets are signed with.</param>
    /// <param name="settings">Command-line settings of the server.</param>
    /// <param name="bundle">The test host published as the server is deployed (see ServerBundle.props); null: the built one beside this program.</param>
    /// <param name="environment">Variables set for the server process alone.</param>
    public static async Task<BenchServer> StartAsync(byte[] ticketKey, IEnumerable<string> settings, string? bundle = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(bundle ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (bundle is null)
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stumpora.Server.TestHost.dll"));
        }
        foreach (var arg in (string[])["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning", .. settings])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["STUMPORA_TEST_TICKET_KEY"] = Convert.ToHexString(ticketKey);
        start.Environment["STUMPORA_HOME"] = Path.Combine(Path.GetTempPath(), "stumpora-bench-" + Guid.NewGuid().ToString("N"));
        start.Environment["DOTNET_gcServer"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("listening ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                return new BenchServer(process, new Uri(line["listening ".Length..]));
            }
        }
        throw new InvalidOperationException("The server ended before it was ready");
    }

    /// <summary>Resident memory of the server process, in MB.</summary>
    public long ResidentMegabytes()
    {
        _process.Refresh();
        return _process.WorkingSet64 / (1024 * 1024);
    }

    public async ValueTask DisposeAsync()
    {
        _process.StandardInput.Close();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
        }
    }
}
