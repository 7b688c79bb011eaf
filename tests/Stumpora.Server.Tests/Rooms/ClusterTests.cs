/*
 * Runs two server processes joined through Redis and checks that players connected to different
 * ones share a room, and that a paired room outlives the process it lived on. Both servers get the
 * same ticket key and cluster id, so a ticket minted here works on either and the two find each
 * other. The first test covers matching, event order and properties across servers. The second
 * kills one server and follows what happens to a paired room, to a room that never paired, and to
 * a player who comes back through the other server.
 */
using Stumpora.Game.Platform.Rooms;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

public sealed class ClusterTests
{
    /// <summary>
    /// Null when the variable is not set. The tests use it as if it were never null and rely on
    /// SkippableRedisFact to keep them from running without it.
    /// </summary>
    private static readonly string? Redis = Environment.GetEnvironmentVariable("STUMPORA_TEST_REDIS");

    [SkippableRedisFact]
    public async Task Players_on_two_server_processes_meet_in_one_room_and_exchange_events_in_order()
    {
        var tickets = SignedTickets.Fresh();
        // A new cluster id for each run keeps servers of other runs on the same Redis out of this
        // cluster.
        string[] cluster = ["--Rooms:Clustering", "redis", "--Rooms:RedisConnection", Redis!, "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N")];
        await using var first = await ChildServer.StartAsync(tickets.Key, cluster);
        await using var second = await ChildServer.StartAsync(tickets.Key, cluster);

        using var a = new TestPlayer(first.Rooms, tickets.Mint("acct-a", "A"), "A");
        using var b = new TestPlayer(second.Rooms, tickets.Mint("acct-b", "B"), "B");
        await Pump.Connect(a, b);
        // A is in its room before B looks for one, so B should find that room and not make a
        // second.
        await StakeRooms.FindOrCreate(a, "50");
        await StakeRooms.FindOrCreate(b, "50");
        await Pump.Until(() => a.Entered.Count == 1, a, b);
        Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);

        var all = new RaiseEventOptions { Receivers = ReceiverGroup.All };
        for (var i = 0; i < 50; i++)
        {
            a.Client.RaiseEvent(0, new object?[] { i, 1 }, all);
            b.Client.RaiseEvent(4, new object?[] { i }, RaiseEventOptions.Default);
        }
        // A sends to everyone, itself included, and B only to the other player. A thus receives 50
        // of its own and 50 of B's, while B receives just A's 50.
        await Pump.Until(() => a.Events.Count == 100 && b.Events.Count == 50, a, b);
        var bActor = b.Client.LocalPlayer.ActorNumber;
        // Order is checked for each sender alone; how A's and B's events interleave is not fixed.
        Assert.Equal(Enumerable.Range(0, 50), a.Events.Where(e => e.Sender == bActor).Select(e => (int)((object?[])e.CustomData!)[0]!));
        Assert.Equal(Enumerable.Range(0, 50), b.Events.Select(e => (int)((object?[])e.CustomData!)[0]!));

        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 6 });
        await Pump.Until(() => a.Client.CurrentRoom.GetPlayer(bActor)?.CustomProperties.GetValueOrDefault("score") is 6, a, b);
        b.Client.Disconnect();
        await Pump.Until(() => a.Left.Count == 1 && a.Client.IsMasterClient, a, b);
    }

    [SkippableRedisFact]
    public async Task A_paired_room_whose_server_dies_is_made_again_on_a_living_one_and_both_players_go_on_in_it()
    {
        var tickets = SignedTickets.Fresh();
        // One-second probes and a limit of two missed ones let the dead server be noticed well
        // within the 30 seconds allowed below.
        string[] cluster = ["--Rooms:Clustering", "redis", "--Rooms:RedisConnection", Redis!, "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N"), "--Rooms:ProbeTimeoutSeconds", "1", "--Rooms:MissedProbesLimit", "2"];
        await using var first = await ChildServer.StartAsync(tickets.Key, cluster);
        await using var second = await ChildServer.StartAsync(tickets.Key, cluster);
        using var a = new TestPlayer(first.Rooms, tickets.Mint("acct-a", "A"), "A");
        using var b = new TestPlayer(second.Rooms, tickets.Mint("acct-b", "B"), "B");
        using var waiting = new TestPlayer(second.Rooms, tickets.Mint("acct-w", "W"), "W");
        await Pump.Connect(a, b, waiting);
        // A's room lives on A's server (the creator's); so does a room still waiting for its second player.
        Assert.True(a.Client.CreateRoom("lost-" + Guid.NewGuid().ToString("N")[..8], StakeRooms.Options("50", ttl: 30_000)));
        await Pump.Until(() => a.Client.InRoom, a);
        var name = a.Client.CurrentRoom!.Name;
        Assert.True(b.Client.JoinRoom(name));
        await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);
        // Kept to compare with the seats in the room after it has been made again.
        var seats = b.Seats!;
        using var creator = new TestPlayer(first.Rooms, tickets.Mint("acct-c", "C"), "C");
        await Pump.Connect(creator);
        var three = StakeRooms.Options("50", ttl: 30_000);
        // With three places, the two players who enter do not fill the room, so it stays unpaired.
        three.MaxPlayers = 3;
        Assert.True(creator.Client.CreateRoom("wait-" + Guid.NewGuid().ToString("N")[..8], three));
        await Pump.Until(() => creator.Client.InRoom, creator);
        Assert.True(waiting.Client.JoinRoom(creator.Client.CurrentRoom!.Name));
        await Pump.Until(() => waiting.Client.InRoom, waiting, creator);
        // The creator goes before the crash, leaving the waiting player, who is connected to the
        // living server, alone in a room held by the first.
        creator.Client.LeaveRoom(forGood: true);
        await Pump.Until(() => !creator.Client.InRoom, creator, waiting);

        // A kill and not a dispose: an orderly stop would let the server take its leave of the
        // cluster, and the failure detection would go untested.
        await first.KillAsync();
        // The survivor on the living server is told within the failure-detection time; its room is made again there.
        await Pump.Until(TimeSpan.FromSeconds(30), () => b.RoomsLost.Count == 1 && waiting.RoomsLost.Count == 1, b, waiting);
        Assert.Equal((true, Stumpora.Server.Rooms.Connections.RoomConnection.RoomMovedText), b.RoomsLost[0]);
        // B has not joined again: it is still in the room under the same client.
        Assert.True(b.Client.InRoom);
        Assert.True(b.Client.CurrentRoom!.GetPlayer(a.Client.LocalPlayer.ActorNumber) is { IsInactive: true }, "A's seat waits for it");
        // A room that never paired cannot go on: its player is told and is out of it.
        Assert.Equal((false, Stumpora.Server.Rooms.Connections.RoomConnection.RoomGoneText), waiting.RoomsLost[0]);
        Assert.False(waiting.Client.InRoom);

        // A, whose socket went with its server, comes back through the living one to the same seat.
        using var back = new TestPlayer(second.Rooms, tickets.Mint("acct-a", "A"), "A");
        await Pump.Connect(back);
        Assert.True(back.Client.JoinRoom(name));
        await Pump.Until(() => back.Client.InRoom, back, b);
        Assert.Equal(seats, back.Client.CurrentRoom!.PlayerNumbers);
        // B must see the seat it saw as inactive turn active under the actor number of the
        // returned client, so no extra player was added.
        await Pump.Until(() => b.Client.CurrentRoom!.GetPlayer(back.Client.LocalPlayer.ActorNumber) is { IsInactive: false }, back, b);
        back.Client.RaiseEvent(4, new object?[] { 7 }, RaiseEventOptions.Default);
        b.Client.RaiseEvent(4, new object?[] { 8 }, RaiseEventOptions.Default);
        await Pump.Until(() => b.Events.Count == 1 && back.Events.Count == 1, back, b);
    }
}
