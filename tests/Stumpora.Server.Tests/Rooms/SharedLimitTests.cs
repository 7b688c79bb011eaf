using System.Net;
using System.Net.WebSockets;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>
/// The brakes on abuse over two room processes of one cluster on Redis: spreading sockets, guesses
/// or a logout over processes gains nothing, and a process that dies stops holding places.
/// </summary>
public sealed class SharedLimitTests
{
    private const int LimitExceeded = 8;
    private static readonly IPAddress OtherAddress = IPAddress.Parse("127.0.0.2");

    [SkippableRedisFact]
    public async Task A_fifth_socket_of_one_account_spread_over_two_processes_is_refused_and_a_place_freed_on_one_is_taken_on_the_other()
    {
        await using var servers = await TwoServers.StartAsync();
        var ticket = servers.Tickets.Mint("spread", "Spread");
        var onFirst = new List<RawSocket> { await Open(servers.First, ticket), await Open(servers.First, ticket) };
        var onSecond = new List<RawSocket> { await Open(servers.Second, ticket), await Open(servers.Second, ticket) };
        foreach (var server in new[] { servers.First, servers.Second })
        {
            using var fifth = await RawSocket.ConnectAsync(server.Rooms, ticket);
            var (status, reason) = await fifth.ExpectClose();
            Assert.Equal((WebSocketCloseStatus)4002, status);
            Assert.Contains("Too many connections", reason);
        }
        // Another account on the same address holds its own four, on either process.
        var neighbour = servers.Tickets.Mint("neighbour", "Neighbour");
        var theirs = new List<RawSocket>();
        for (var i = 0; i < 4; i++)
        {
            theirs.Add(await Open(i % 2 == 0 ? servers.First : servers.Second, neighbour));
        }

        // A place given back on the first is taken on the second.
        await onFirst[0].Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        onFirst[0].Dispose();
        var again = await OpenWhenLetIn(servers.Second, ticket, TimeSpan.FromSeconds(10));
        Assert.NotNull(again);
        using (var sixth = await RawSocket.ConnectAsync(servers.First.Rooms, ticket))
        {
            Assert.Equal((WebSocketCloseStatus)4002, (await sixth.ExpectClose()).Status);
        }
        again.Dispose();
        onFirst.Concat(onSecond).Concat(theirs).ToList().ForEach(s => s.Dispose());
    }

    [SkippableRedisFact]
    public async Task The_sockets_of_a_killed_process_hold_their_places_while_it_lives_and_stop_counting_when_their_lease_lapses()
    {
        await using var servers = await TwoServers.StartAsync("--Rooms:SocketLeaseSeconds", "3");
        var ticket = servers.Tickets.Mint("crashed", "Crashed");
        var doomed = new List<RawSocket>();
        for (var i = 0; i < 3; i++)
        {
            doomed.Add(await Open(servers.First, ticket));
        }
        var survivor = await Open(servers.Second, ticket);
        // Twice the lease: the living process renews its places, so they still count.
        await Task.Delay(TimeSpan.FromSeconds(6));
        using (var fifth = await RawSocket.ConnectAsync(servers.Second.Rooms, ticket))
        {
            Assert.Equal((WebSocketCloseStatus)4002, (await fifth.ExpectClose()).Status);
        }

        await servers.First.KillAsync();
        var taken = new List<RawSocket>();
        var first = await OpenWhenLetIn(servers.Second, ticket, TimeSpan.FromSeconds(30));
        Assert.NotNull(first);
        taken.Add(first);
        // The dead process's three places are free, and no more: the account is back at its four.
        for (var i = 0; i < 2; i++)
        {
            taken.Add(await Open(servers.Second, ticket));
        }
        using (var over = await RawSocket.ConnectAsync(servers.Second.Rooms, ticket))
        {
            Assert.Equal((WebSocketCloseStatus)4002, (await over.ExpectClose()).Status);
        }
        Assert.Equal(WebSocketState.Open, survivor.Socket.State);
        taken.ForEach(s => s.Dispose());
        doomed.ForEach(s => s.Dispose());
        survivor.Dispose();
    }

    [SkippableRedisFact]
    public async Task Guesses_spread_over_two_processes_are_braked_per_account_and_per_address_as_on_one()
    {
        await using var servers = await TwoServers.StartAsync("--Rooms:NameTriesPerAccount", "6", "--Rooms:NameTriesPerAddress", "15");
        // The friend who made the room is on another address; its named create is a try there.
        using var host = await RawSocket.ConnectAsync(servers.First.Rooms, servers.Tickets.Mint("host", "Host"), OtherAddress);
        await host.SendAsync("""{"op":"create","name":"4444447","maxPlayers":4}""");
        await host.Expect("created");

        var guesser = servers.Tickets.Mint("guesser", "Guesser");
        using var onFirst = await Open(servers.First, guesser);
        using var onSecond = await Open(servers.Second, guesser);
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(1, (await (i % 2 == 0 ? onFirst : onSecond).JoinByNameAsync($"{4000000 + i}")).Code);
        }
        foreach (var socket in new[] { onFirst, onSecond })
        {
            var refused = await socket.JoinByNameAsync("4444447");
            Assert.Equal(LimitExceeded, refused.Code);
            Assert.Contains("from this account", refused.Message);
        }

        // A neighbour on the same address is not hurt by the guesser's account: it finds the room on either process.
        var neighbourTicket = servers.Tickets.Mint("neighbour", "Neighbour");
        using var neighbour = await Open(servers.Second, neighbourTicket);
        Assert.Equal("joined", (await neighbour.JoinByNameAsync("4444447")).Ev);

        // Three more accounts of that address guess three times each, over both processes: 6 + 9 tries reach the address's 15.
        for (var account = 0; account < 3; account++)
        {
            using var other = await Open(account % 2 == 0 ? servers.First : servers.Second, servers.Tickets.Mint("other-" + account, "Other"));
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(1, (await other.JoinByNameAsync($"{4100000 + (account * 10) + i}")).Code);
            }
        }
        // Now the network is braked on both processes, for the neighbour too: that is what sharing an address with guessers costs.
        foreach (var server in new[] { servers.First, servers.Second })
        {
            using var fresh = await Open(server, servers.Tickets.Mint("fresh-" + server.Rooms.Port, "Fresh"));
            var refused = await fresh.JoinByNameAsync("4444447");
            Assert.Equal(LimitExceeded, refused.Code);
            Assert.Contains("from this network", refused.Message);
        }
        var braked = await neighbour.JoinByNameAsync("4444447");
        Assert.Equal(LimitExceeded, braked.Code);
        // A player on another address is not braked on either process.
        using var elsewhere = await RawSocket.ConnectAsync(servers.Second.Rooms, servers.Tickets.Mint("elsewhere", "Elsewhere"), OtherAddress);
        await elsewhere.HelloAsync();
        Assert.Equal(1, (await elsewhere.JoinByNameAsync("4444440")).Code);
        Assert.Equal("joined", (await elsewhere.JoinByNameAsync("4444447")).Ev);
    }

    private static async Task<RawSocket> Open(ChildServer server, string ticket) => await (await RawSocket.ConnectAsync(server.Rooms, ticket)).HelloAsync();

    /// <summary>A socket the server lets in (answers hello), tried again until <paramref name="within"/>: a freed place comes back once the server has finished with it.</summary>
    private static async Task<RawSocket?> OpenWhenLetIn(ChildServer server, string ticket, TimeSpan within)
    {
        using var deadline = new CancellationTokenSource(within);
        while (!deadline.IsCancellationRequested)
        {
            var next = await RawSocket.ConnectAsync(server.Rooms, ticket);
            await next.SendAsync("""{"op":"hello"}""");
            if (await next.ReceiveAsync() is not null)
            {
                return next;
            }
            next.Dispose();
            await Task.Delay(200);
        }
        return null;
    }
}
