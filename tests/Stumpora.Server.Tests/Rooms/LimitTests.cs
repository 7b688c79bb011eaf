/*
 * Drives a running server over room sockets and checks two limits: how many sockets one account
 * may hold, and how many room names may be tried per account and per address. Each test starts its
 * own server, so its counts begin at nothing. A socket over the limit is closed with status 4002,
 * while a refused name is answered with code 8 on a socket that stays usable. The tests that step
 * through the ten-minute window put a manual clock under the counter; the others run on real time.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Rooms.Limits;
using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The brakes on guessing private codes and on piling up sockets, seen from the attacker and from an honest player beside it.</summary>
public sealed class LimitTests
{
    /// <summary>
    /// Compared with the code of a joinFailed or createFailed answer; a name that merely matches no
    /// room gives code 1 instead.
    /// </summary>
    private const int LimitExceeded = 8;
    /// <summary>
    /// A second loopback address, so that one machine can appear to the server as two networks.
    /// </summary>
    private static readonly IPAddress OtherAddress = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task An_account_holds_at_most_four_sockets_the_fifth_is_closed_with_the_reason_and_a_freed_place_is_taken_again()
    {
        await using var server = await TestServer.StartAsync();
        // One ticket opens all the sockets below, so they count against the same account.
        var ticket = server.Tickets.Mint("greedy", "Greedy");
        var held = new List<RawSocket>();
        for (var i = 0; i < 4; i++)
        {
            // The hello is awaited before the next socket opens, so the four places are taken
            // before the fifth asks for one.
            held.Add(await (await RawSocket.ConnectAsync(server.Rooms, ticket)).HelloAsync());
        }
        using (var fifth = await RawSocket.ConnectAsync(server.Rooms, ticket))
        {
            var (status, reason) = await fifth.ExpectClose();
            // The enum has no name for 4002, which lies in the range WebSocket leaves to
            // applications, hence the cast.
            Assert.Equal((WebSocketCloseStatus)4002, status);
            Assert.Contains("Too many connections", reason);
        }
        // The game's client has the reason to show.
        using (var game = new TestPlayer(server.Rooms, ticket, "Greedy"))
        {
            // True only says that the attempt began; the refusal arrives later, while the client
            // is pumped.
            Assert.True(game.Client.ConnectToRegion("asia"));
            await Pump.Until(() => game.Saw("Disconnected:DisconnectByServer"), game);
            Assert.StartsWith("Too many connections for this account (at most 4)", game.Client.DisconnectMessage);
        }
        // Another account is not hurt.
        using (var honest = await (await RawSocket.ConnectAsync(server, "Honest")).HelloAsync())
        {
            Assert.Equal(WebSocketState.Open, honest.Socket.State);
        }

        // Closing frees the place on the server a little later, so the loop below tries up to 50
        // times, 100 ms apart, instead of expecting the first attempt to succeed.
        await held[0].Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        held[0].Dispose();
        RawSocket? again = null;
        for (var attempt = 0; again is null && attempt < 50; attempt++)
        {
            // The place comes back when the server has finished with the closed socket.
            var next = await RawSocket.ConnectAsync(server.Rooms, ticket);
            await next.SendAsync("""{"op":"hello"}""");
            // An answer to the hello means the socket was let in; null means it ended without one,
            // and the attempt is repeated.
            if (await next.ReceiveAsync() is not null)
            {
                again = next;
                break;
            }
            next.Dispose();
            await Task.Delay(100);
        }
        Assert.NotNull(again);
        again.Dispose();
        held.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task Guessing_codes_from_one_account_is_refused_after_twenty_tries_over_all_its_sockets_until_the_window_lapses()
    {
        var clock = new ManualTimeProvider(DateTimeOffset.UnixEpoch.AddDays(20_000));
        // The counter and the store beneath it share one clock, so the lapse of the window and the
        // minutes named in the message move together, and only when the test advances it.
        await using var server = await TestServer.StartAsync(b => b.Services.AddSingleton(new NameTryCounter(new MemoryRateCounter(clock), clock)));
        var attackerTicket = server.Tickets.Mint("guesser", "Guesser");
        using var first = await RawSocket.ConnectAsync(server.Rooms, attackerTicket);
        using var second = await RawSocket.ConnectAsync(server.Rooms, attackerTicket);
        using var host = await RawSocket.ConnectAsync(server, "Host");
        await host.SendAsync("""{"op":"create","name":"1234565","maxPlayers":2}""");
        await host.Expect("created");

        for (var i = 0; i < 20; i++)
        {
            // Even tries go over the first socket and odd ones over the second, ten each. A count
            // kept per socket would stand at ten and let the guessing go on.
            Assert.Equal(1, (await (i % 2 == 0 ? first : second).JoinByNameAsync($"{1000000 + i}")).Code);
        }
        // The right code too is refused now, and so is a create that would tell the name is taken.
        var refused = await first.JoinByNameAsync("1234565");
        Assert.Equal(LimitExceeded, refused.Code);
        Assert.Contains("Too many tries at room names from this account; try again in 10 min", refused.Message);
        // Without this refusal, a failed create would reveal a taken name just as a join does.
        await second.SendAsync("""{"op":"create","name":"1234565"}""");
        Assert.Equal(LimitExceeded, (await second.Expect("createFailed")).GetProperty("code").GetInt32());
        Assert.Equal(WebSocketState.Open, first.Socket.State);

        // Another account on the same address joins as it likes.
        using var honest = await RawSocket.ConnectAsync(server, "Honest");
        // The wrong code comes first to show that this account still gets a plain code 1, although
        // the guesser's twenty tries came from the same address.
        Assert.Equal(1, (await honest.JoinByNameAsync("7654321")).Code);
        Assert.Equal("joined", (await honest.JoinByNameAsync("1234565")).Ev);

        // The tries were all made at minute 0, so after 9 of the 10 minutes one is left. The
        // refused tries in between have not pushed the end of the window back.
        clock.Advance(TimeSpan.FromMinutes(9));
        Assert.Contains("try again in 1 min", (await first.JoinByNameAsync("1000099")).Message);
        // Exactly ten minutes have now passed, and that is already enough: the try is looked up
        // again and gets code 1.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(1, (await first.JoinByNameAsync("1000099")).Code);
    }

    [Fact]
    public async Task Guessing_from_one_address_with_many_accounts_is_refused_there_and_not_elsewhere_until_the_window_lapses()
    {
        var clock = new ManualTimeProvider(DateTimeOffset.UnixEpoch.AddDays(20_000));
        // The address limit is set to 30 so that ten accounts with three tries each reach it
        // exactly.
        await using var server = await TestServer.StartAsync(
            b => b.Services.AddSingleton(new NameTryCounter(new MemoryRateCounter(clock), clock)),
            "--Rooms:NameTriesPerAddress", "30");
        // The friend who made the room is elsewhere; its named create is a try there.
        using var host = await RawSocket.ConnectAsync(server.Rooms, server.NewTicket("Host"), OtherAddress);
        await host.SendAsync("""{"op":"create","name":"5555553","maxPlayers":2}""");
        await host.Expect("created");

        // Ten accounts, three guesses each: every account is far under its own limit.
        for (var account = 0; account < 10; account++)
        {
            using var guesser = await RawSocket.ConnectAsync(server, "Guesser" + account);
            for (var i = 0; i < 3; i++)
            {
                // Account 9's last guess is 2000092; the step of ten keeps the names of the
                // accounts apart. The tries stay counted after each guesser's socket is disposed.
                Assert.Equal(1, (await guesser.JoinByNameAsync($"{2000000 + (account * 10) + i}")).Code);
            }
        }
        using var fresh = await RawSocket.ConnectAsync(server, "Fresh");
        // This is the account's first try and the name is right, so only the address's thirty
        // earlier tries can be the reason for refusing it.
        var refused = await fresh.JoinByNameAsync("5555553");
        Assert.Equal(LimitExceeded, refused.Code);
        Assert.Contains("from this network", refused.Message);

        // A player on another address finds the room, and is told plainly when a code is wrong.
        using var elsewhere = await RawSocket.ConnectAsync(server.Rooms, server.NewTicket("Elsewhere"), OtherAddress);
        Assert.Equal(1, (await elsewhere.JoinByNameAsync("5555554")).Code);
        Assert.Equal("joined", (await elsewhere.JoinByNameAsync("5555553")).Ev);

        clock.Advance(TimeSpan.FromMinutes(10));
        // Code 1 shows that the name was looked up again, for no such room exists.
        Assert.Equal(1, (await fresh.JoinByNameAsync("5555552")).Code);
    }

    [Fact]
    public async Task Guesses_sent_at_once_over_four_sockets_get_twenty_answers_and_no_more()
    {
        await using var server = await TestServer.StartAsync();
        var ticket = server.Tickets.Mint("burst", "Burst");
        var sockets = new List<RawSocket>();
        for (var i = 0; i < 4; i++)
        {
            sockets.Add(await (await RawSocket.ConnectAsync(server.Rooms, ticket)).HelloAsync());
        }
        // Every socket sends its ten guesses before reading an answer, so the tries of the four overlap.
        foreach (var (socket, n) in sockets.Select((s, n) => (s, n)))
        {
            for (var i = 0; i < 10; i++)
            {
                // With two dollar signs only double braces are filled in, so the single ones stay
                // as JSON. Socket 3's last guess is 6000309.
                await socket.SendAsync($$"""{"op":"join","name":"{{6000000 + (n * 100) + i}}"}""");
            }
        }
        // Each socket reads its own ten answers, forty in all. Which socket gets which is left
        // open, since the order of overlapping tries is not fixed; only the totals are checked. A
        // limit that looked at the count first and raised it in a separate step could let more
        // than twenty through.
        var codes = await Task.WhenAll(sockets.Select(async socket =>
        {
            var mine = new List<int>();
            for (var i = 0; i < 10; i++)
            {
                mine.Add((await socket.Expect("joinFailed")).GetProperty("code").GetInt32());
            }
            return mine;
        }));
        Assert.Equal(20, codes.Sum(c => c.Count(code => code == 1)));
        Assert.Equal(20, codes.Sum(c => c.Count(code => code == LimitExceeded)));
        sockets.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task A_neighbour_refused_for_its_networks_guesses_keeps_its_own_tries_for_when_the_network_is_let_go()
    {
        var clock = new ManualTimeProvider(DateTimeOffset.UnixEpoch.AddDays(20_000));
        await using var server = await TestServer.StartAsync(
            b => b.Services.AddSingleton(new NameTryCounter(new MemoryRateCounter(clock), clock)),
            "--Rooms:NameTriesPerAccount", "3", "--Rooms:NameTriesPerAddress", "10");
        // Five accounts with two tries each fill the address's ten, while each account stays below
        // its own three.
        for (var account = 0; account < 5; account++)
        {
            using var guesser = await RawSocket.ConnectAsync(server, "Guesser" + account);
            for (var i = 0; i < 2; i++)
            {
                Assert.Equal(1, (await guesser.JoinByNameAsync($"{7000000 + (account * 10) + i}")).Code);
            }
        }
        clock.Advance(TimeSpan.FromMinutes(5));
        using var neighbour = await RawSocket.ConnectAsync(server, "Neighbour");
        // Five refused tries are more than the account's limit of three, so counting them against
        // the account would show in the last part of the test.
        for (var i = 0; i < 5; i++)
        {
            var refused = await neighbour.JoinByNameAsync($"{7100000 + i}");
            Assert.Equal(LimitExceeded, refused.Code);
            Assert.Contains("from this network; try again in 5 min", refused.Message);
        }
        // The network's window lapses; the neighbour's refused tries did not use up its own three.
        clock.Advance(TimeSpan.FromMinutes(5));
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(1, (await neighbour.JoinByNameAsync($"{7200000 + i}")).Code);
        }
        // The fourth counted try meets the account's own limit, and the message names the account
        // instead of the network.
        Assert.Contains("from this account", (await neighbour.JoinByNameAsync("7200009")).Message);
    }

    [Fact]
    public async Task The_game_client_shows_the_refusal_as_a_failed_join_with_the_message()
    {
        await using var server = await TestServer.StartAsync("--Rooms:NameTriesPerAccount", "2");
        using var player = server.Player("Player");
        await Pump.Connect(player);
        for (var i = 0; i < 3; i++)
        {
            // Each join adds one failure, so the wait is for a count above the one taken before
            // the call; waiting for any failure at all would end at once from the second round on.
            var failed = player.Calls.Count(c => c == "JoinRoomFailed");
            Assert.True(player.Client.JoinRoom($"{3000000 + i}"));
            await Pump.Until(() => player.Calls.Count(c => c == "JoinRoomFailed") > failed, player);
        }
        // The message is that of the third join, the first one over the limit of two.
        Assert.StartsWith("Too many tries at room names", player.FailMessage);
        Assert.True(player.Client.IsConnectedAndReady);
    }
}
