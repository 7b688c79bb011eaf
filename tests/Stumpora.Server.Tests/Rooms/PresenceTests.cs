/*
 * Checks what the remaining players learn when someone goes: who becomes master client, how soon a
 * departure is reported, and which cause a disconnected client records. The tests drive real
 * clients through Pump; the abrupt departure uses a RawSocket instead, since its connection can be
 * cut without any farewell. Departures are timed from the moment the opponent goes until the
 * waiting player's pump delivers the news.
 */
using System.Diagnostics;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public sealed class PresenceTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task The_master_client_passes_to_the_longest_present_player_when_it_leaves()
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        using var c = Server.Player("C");
        await Pump.Connect(a, b, c);
        var options = StakeRooms.Options("m");
        // Three seats leave two candidates once the master goes, so the test can tell the longer
        // present b from c.
        options.MaxPlayers = 3;
        Assert.True(a.Client.CreateRoom("master-" + Guid.NewGuid().ToString("N")[..6], options));
        await Pump.Until(() => a.Client.InRoom, a);
        b.Client.JoinRoom(a.Client.CurrentRoom!.Name);
        await Pump.Until(() => b.Client.InRoom, b);
        c.Client.JoinRoom(a.Client.CurrentRoom.Name);
        // b came in after a, so the single entry it records is c's arrival.
        await Pump.Until(() => c.Client.InRoom && b.Entered.Count == 1, a, b, c);
        Assert.True(a.Client.IsMasterClient);
        Assert.False(b.Client.IsMasterClient);

        a.Client.LeaveRoom();
        await Pump.Until(() => b.Client.IsMasterClient && c.Saw("MasterSwitched:" + b.Client.LocalPlayer.ActorNumber), a, b, c);
        Assert.False(c.Client.IsMasterClient);
        Assert.True(b.Client.CurrentRoom!.GetPlayer(b.Client.LocalPlayer.ActorNumber)!.IsMasterClient);
    }

    /// <summary>
    /// The ways to go: leaving the room, closing the connection in order, and having the socket
    /// cut.
    /// </summary>
    public static TheoryData<string> Departures => new() { "leave", "disconnect", "vanish" };

    [Theory]
    [MemberData(nameof(Departures))]
    public async Task Player_left_reaches_the_opponent_well_within_the_five_second_verdict(string how)
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        await Pump.Connect(a, b);
        var stake = "left-" + how;
        await StakeRooms.FindOrCreate(a, stake);
        // In the "vanish" case the second seat stays free for the raw connection opened further
        // down.
        if (how != "vanish")
        {
            await StakeRooms.FindOrCreate(b, stake);
            await Pump.Until(() => a.Entered.Count == 1, a, b);
        }

        var clock = Stopwatch.StartNew();
        switch (how)
        {
            case "leave":
                b.Client.LeaveRoom();
                break;
            case "disconnect":
                b.Client.Disconnect();
                break;
            default:
                // Gone without a goodbye: a raw connection takes the second seat and its socket is cut.
                using (var raw = await RawSocket.ConnectAsync(Server, "B"))
                {
                    await raw.SendAsync($$$"""{"op":"join","name":"{{{a.Client.CurrentRoom!.Name}}}"}""");
                    await raw.Expect("joined");
                    await Pump.Until(() => a.Entered.Count == 1, a);
                    // Restarted so that connecting and joining the raw socket do not count towards
                    // the measured time.
                    clock.Restart();
                    raw.Socket.Abort();
                }
                break;
        }
        // The pump allows 5 seconds but the assertion below 2, so a departure reported after 3
        // seconds fails with its measured time instead of a bare timeout.
        await Pump.Until(TimeSpan.FromSeconds(5), () => a.Left.Count == 1, a);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"player-left took {clock.Elapsed}");
        // Holds in each case because the raw connection also carries a ticket made for "B".
        Assert.Equal("B", a.Left[0].NickName);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
        Assert.True(a.Client.IsMasterClient);
    }

    [Fact]
    public async Task Disconnecting_reports_the_cause_and_a_bad_ticket_is_refused()
    {
        using var a = Server.Player("A");
        await Pump.Connect(a);
        a.Client.Disconnect();
        await Pump.Until(() => a.Client.State == ClientState.Disconnected, a);
        Assert.Contains("Disconnected:DisconnectByClientLogic", a.Calls);

        // Two extra characters at the end make the ticket differ from the one the server issued.
        using var forger = new TestPlayer(Server.Rooms, Server.NewTicket("x") + "00", "Forger");
        // Returns true even with the bad ticket: the refusal comes from the server and appears
        // after pumping.
        Assert.True(forger.Client.ConnectToRegion("asia"));
        await Pump.Until(() => forger.Client.State == ClientState.Disconnected, forger);
        // Compares the whole list, so any call recorded before the refusal, such as a successful
        // connect, would fail the test.
        Assert.Equal(["Disconnected:InvalidAuthentication"], forger.Calls);
    }
}
