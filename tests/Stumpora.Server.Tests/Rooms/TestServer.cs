using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Server.Sessions;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A real server on an ephemeral loopback port, with tickets minted by the test.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "stumpora-tests-" + Environment.ProcessId);
    private int _accounts;

    private TestServer(WebApplication app, SignedTickets tickets)
    {
        App = app;
        Tickets = tickets;
        var http = new Uri(app.Urls.First());
        Http = http;
        Rooms = new Uri($"ws://{http.Host}:{http.Port}/rooms/ws");
    }

    public WebApplication App { get; }

    public SignedTickets Tickets { get; }

    public Uri Http { get; }

    public Uri Rooms { get; }

    public static Task<TestServer> StartAsync(params string[] settings) => StartAsync(null, settings);

    /// <summary>A server whose services the test may add to or replace (a log sink, the limits' counters).</summary>
    public static Task<TestServer> StartAsync(Action<WebApplicationBuilder>? configure, params string[] settings) =>
        // Each server keeps its back-end data apart, so servers started side by side share nothing.
        StartOnAsync(Path.Combine(Home, Guid.NewGuid().ToString("N")), configure, settings);

    /// <summary>A server on the data folder <paramref name="data"/>: one started after another on the same folder finds what it left.</summary>
    public static async Task<TestServer> StartOnAsync(string data, Action<WebApplicationBuilder>? configure, params string[] settings)
    {
        Directory.CreateDirectory(Home);
        Environment.SetEnvironmentVariable("STUMPORA_HOME", Home);
        var tickets = SignedTickets.Fresh();
        Directory.CreateDirectory(data);
        var app = StumporaServer.Build(
            ["--urls", "http://127.0.0.1:0", "--data-dir", data, .. settings],
            b =>
            {
                b.Services.AddSingleton<ISessionValidator>(tickets);
                configure?.Invoke(b);
            });
        await app.StartAsync();
        return new TestServer(app, tickets);
    }

    public string NewTicket(string name) => Tickets.Mint($"acct-{Interlocked.Increment(ref _accounts)}-{Guid.NewGuid():N}", name);

    public TestPlayer Player(string name) => new(Rooms, NewTicket(name), name);

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
