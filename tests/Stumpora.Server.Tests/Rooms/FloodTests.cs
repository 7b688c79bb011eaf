using System.Diagnostics;
using System.Net.Sockets;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>
/// A socket's frames are handled on the thread that read them: a client that keeps its socket full
/// must still leave that thread to the others. The server here has one thread-pool thread to spare
/// (of two: the test host's wait on its standard input holds the other), so a flood that held its
/// thread would hold every other socket too.
/// </summary>
public sealed class FloodTests
{
    private static readonly Dictionary<string, string> OneThread = new()
    {
        ["DOTNET_ThreadPool_ForceMinWorkerThreads"] = "2",
        ["DOTNET_ThreadPool_ForceMaxWorkerThreads"] = "2",
    };

    [Theory]
    // Pings are answered inside the WebSocket, never reaching a frame budget; events past the budget get an error each.
    [InlineData("ping")]
    [InlineData("events")]
    public async Task A_client_that_floods_its_socket_does_not_hold_up_the_others(string flood)
    {
        var tickets = SignedTickets.Fresh();
        await using var server = await ChildServer.StartAsync(tickets.Key, null, OneThread, "--Rooms:KeepAliveSeconds", "0");
        using var host = await RawSocket.ConnectAsync(server.Rooms, tickets.Mint("host", "H"));
        using var guest = await RawSocket.ConnectAsync(server.Rooms, tickets.Mint("guest", "G"));
        await host.SendAsync("""{"op":"create","name":"7654321","maxPlayers":2}""");
        await host.Expect("joined");
        await guest.SendAsync("""{"op":"join","name":"7654321"}""");
        await guest.Expect("joined");

        using var flooder = await RawTcp.UpgradeAsync(server.Rooms, tickets.Mint("flooder", "F"));
        using var stop = new CancellationTokenSource();
        var frame = flood == "ping" ? RawTcp.Frame(9, [1, 2, 3, 4]) : RawTcp.Text("""{"op":"raise","code":1,"to":"all","data":{"i":1}}""");
        var burst = Enumerable.Repeat(frame, 4096 / frame.Length).SelectMany(f => f).ToArray();
        var flooding = Task.Run(() => Flood(flooder, burst, stop.Token));
        var draining = Task.Run(() => flooder.DrainAsync(stop.Token));
        try
        {
            // The flood has filled the server's side before the players speak.
            await Task.Delay(500);
            var slowest = TimeSpan.Zero;
            for (var i = 0; i < 10; i++)
            {
                var sent = Stopwatch.StartNew();
                await host.SendAsync($$$"""{"op":"raise","code":1,"to":"others","data":{"i":{{{i}}}}}""");
                var got = await NextEvent(guest);
                Assert.True(got is not null, "the guest heard nothing while the flood went on");
                Assert.Equal(i, got.Value.GetProperty("data").GetProperty("i").GetInt32());
                slowest = sent.Elapsed > slowest ? sent.Elapsed : slowest;
            }
            Assert.False(flooding.IsCompleted, "the flood ended before the players were done");
            // Held behind a flood, an event waits for the flood to end (never, here); a turn each takes milliseconds.
            Assert.True(slowest < TimeSpan.FromSeconds(3), $"an event took {slowest.TotalMilliseconds:F0} ms");
        }
        finally
        {
            await stop.CancelAsync();
            flooder.Dispose();
            await Task.WhenAll(flooding, draining);
        }
    }

    /// <summary>The guest's next event, past the room's notices; null when none comes within 10 s.</summary>
    private static async Task<System.Text.Json.JsonElement?> NextEvent(RawSocket guest)
    {
        while (await guest.ReceiveAsync(TimeSpan.FromSeconds(10)) is { } frame)
        {
            if (frame.GetProperty("ev").GetString() == "event")
            {
                return frame;
            }
        }
        return null;
    }

    private static async Task Flood(RawTcp flooder, byte[] burst, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await flooder.SendAsync(burst);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException)
        {
            // Cut off, or stopped.
        }
    }
}
