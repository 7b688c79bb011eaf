using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Two room server processes of one cluster over the test Redis, under a cluster id (and so counters) of their own.</summary>
internal sealed class TwoServers : IAsyncDisposable
{
    private TwoServers(SignedTickets tickets, ChildServer first, ChildServer second)
    {
        Tickets = tickets;
        First = first;
        Second = second;
    }

    public SignedTickets Tickets { get; }

    public ChildServer First { get; }

    public ChildServer Second { get; }

    public static async Task<TwoServers> StartAsync(params string[] settings)
    {
        var redis = Environment.GetEnvironmentVariable("STUMPORA_TEST_REDIS") ?? throw new InvalidOperationException("No Redis configured");
        var tickets = SignedTickets.Fresh();
        string[] cluster = ["--Rooms:Clustering", "redis", "--Rooms:RedisConnection", redis, "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N"),
            // The raw sockets here read only when they expect a frame, so they would not answer keep-alive pings in time.
            "--Rooms:KeepAliveSeconds", "0", .. settings];
        var starting = new[] { ChildServer.StartAsync(tickets.Key, cluster), ChildServer.StartAsync(tickets.Key, cluster) };
        try
        {
            await Task.WhenAll(starting);
        }
        catch
        {
            foreach (var started in starting.Where(s => s.IsCompletedSuccessfully))
            {
                await started.Result.DisposeAsync();
            }
            throw;
        }
        return new TwoServers(tickets, starting[0].Result, starting[1].Result);
    }

    public async ValueTask DisposeAsync()
    {
        await First.DisposeAsync();
        await Second.DisposeAsync();
    }
}
