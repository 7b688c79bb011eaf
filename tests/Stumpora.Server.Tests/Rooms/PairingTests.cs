/*
 * Covers how two players searching for the same stake are put into one room, given fixed numbers
 * and kept from strangers, also when a search is given up, repeated or made by many at once. Most
 * tests search through StakeRooms.FindOrCreate or the client's random join, then pump until Seats
 * is filled, which signals that the pairing has reached that player. Every test uses a stake of
 * its own, because the server is shared and a waiting room left by one test could otherwise match
 * a search in another. Which players are pumped, and when, is part of several scenarios.
 */
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public sealed class PairingTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task The_second_player_closes_the_room_and_both_learn_the_same_fixed_numbers()
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        using var c = Server.Player("C");
        await Pump.Connect(a, b, c);
        await StakeRooms.FindOrCreate(a, "pair-1");
        await StakeRooms.FindOrCreate(b, "pair-1");
        await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);

        Assert.Equal(a.Seats, b.Seats);
        // Seats maps an actor number to a player number: the one who waited gets 1, the one who
        // completed the pair gets 2.
        Assert.Equal(1, a.Seats![a.Client.LocalPlayer.ActorNumber]);
        Assert.Equal(2, a.Seats[b.Client.LocalPlayer.ActorNumber]);
        // Passes when "Paired" occurs exactly once among the calls; a repeated announcement would
        // fail here.
        Assert.Single(a.Calls, "Paired");
        await Pump.Until(() => !a.Client.CurrentRoom!.IsOpen, a);

        // Nobody else gets in, by name or at random, even after a seat empties.
        Assert.True(c.Client.JoinRoom(a.Client.CurrentRoom!.Name));
        await Pump.Until(() => c.Saw("JoinRoomFailed"), c);
        Assert.True(b.Client.LeaveRoom());
        await Pump.Until(() => a.Saw("PlayerLeft"), a, b);
        // Searches the same stake while the first room has an empty seat. A different room name
        // shows that the seat is not offered again.
        await StakeRooms.FindOrCreate(c, "pair-1");
        Assert.NotEqual(a.Client.CurrentRoom.Name, c.Client.CurrentRoom!.Name);
    }

    [Fact]
    public async Task A_search_that_gives_up_after_the_opponent_joined_stays_and_plays()
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        await Pump.Connect(a, b);
        await StakeRooms.FindOrCreate(a, "pair-2");
        Assert.True(b.Client.JoinRandomRoom(StakeRooms.Expected("pair-2"), 2));
        // Pumps b alone, so a's client has not yet handled the pairing when it asks to leave
        // below. Pumping a here would remove the race under test.
        await Pump.Until(() => b.Seats is not null, b);

        // The countdown's leave reaches the server after the pairing: refused, the match goes on.
        Assert.True(a.Client.LeaveRoom(unlessPaired: true));
        // The refusal reaches a as an entry in Errors, next to the Seats it had not seen before.
        await Pump.Until(() => a.Seats is not null && a.Errors.Count > 0, a, b);
        // An absence cannot be waited for, so both loops run 300 ms more to give a wrong
        // PlayerLeft time to show up.
        await Pump.For(TimeSpan.FromMilliseconds(300), a, b);
        Assert.True(a.Client.InRoom);
        Assert.Equal(ClientState.Joined, a.Client.State);
        Assert.DoesNotContain("PlayerLeft", b.Calls);
    }

    [Fact]
    public async Task A_search_that_gave_up_first_leaves_no_room_for_a_late_opponent()
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        await Pump.Connect(a, b);
        await StakeRooms.FindOrCreate(a, "pair-3");
        // The same conditional leave as in the test above, but nobody has joined yet, so it goes
        // through.
        Assert.True(a.Client.LeaveRoom(unlessPaired: true));
        await Pump.Until(() => a.Saw("LeftRoom"), a);

        // A random join without the create option: if no room matches it fails, whereas
        // FindOrCreate would hide the result behind a new room.
        Assert.True(b.Client.JoinRandomRoom(StakeRooms.Expected("pair-3"), 2));
        await Pump.Until(() => b.Saw("JoinRandomFailed"), b);
        Assert.False(b.Client.InRoom);
    }

    [Fact]
    public async Task A_player_coming_back_to_a_paired_room_learns_its_number_again()
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        await Pump.Connect(a, b);
        // The time to live holds b's slot while it is away, so b returns with the same actor
        // number.
        Assert.True(a.Client.CreateRoom("pair-back", StakeRooms.Options("pair-4", ttl: 5000)));
        await Pump.Until(() => a.Client.InRoom, a);
        Assert.True(b.Client.JoinRoom("pair-back"));
        await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);
        var bActor = b.Client.LocalPlayer.ActorNumber;

        Assert.True(b.Client.LeaveRoom());
        await Pump.Until(() => b.Saw("LeftRoom"), b);
        Assert.True(b.Client.JoinRoom("pair-back"));
        await Pump.Until(() => b.Client.InRoom, b);
        Assert.Equal(bActor, b.Client.LocalPlayer.ActorNumber);
        // Read from the room b has just rejoined, not from b.Seats, which the first pairing had
        // already filled.
        Assert.Equal(2, b.Client.CurrentRoom!.PlayerNumbers[bActor]);
    }

    [Fact]
    public async Task A_waiting_room_promised_to_a_search_it_refuses_stays_findable()
    {
        // The same account searching from a second device is promised its own waiting room and refused by it.
        var ticket = Server.NewTicket("Ann");
        using var a = new TestPlayer(Server.Rooms, ticket, "Ann");
        using var again = new TestPlayer(Server.Rooms, ticket, "Ann");
        using var c = Server.Player("Cat");
        await Pump.Connect(a, again, c);
        Assert.True(a.Client.JoinRandomOrCreateRoom(StakeRooms.Expected("twice"), 2, StakeRooms.Options("twice")));
        await Pump.Until(() => a.Client.InRoom, a);
        Assert.True(again.Client.JoinRandomOrCreateRoom(StakeRooms.Expected("twice"), 2, StakeRooms.Options("twice")));
        // Accepts any of three endings for the second search. What matters is that it is over
        // before c starts, so that c tests the state it left behind.
        await Pump.Until(() => again.Client.InRoom || again.Saw("JoinRandomFailed") || again.Saw("CreateRoomFailed"), again);

        Assert.True(c.Client.JoinRandomOrCreateRoom(StakeRooms.Expected("twice"), 2, StakeRooms.Options("twice")));
        await Pump.Until(() => c.Client.InRoom, c);
        Assert.Equal(a.Client.CurrentRoom!.Name, c.Client.CurrentRoom!.Name);
    }

    [Fact]
    public async Task Many_searching_at_the_same_moment_all_meet_in_rooms_of_two()
    {
        // Eighty players make forty full pairs with nobody left over. They live in an array, which
        // a using declaration cannot dispose, hence the finally block.
        var players = Enumerable.Range(0, 80).Select(i => Server.Player("P" + i)).ToArray();
        try
        {
            await Pump.Connect(players);
            // The requests go out one after another with no wait between them, so the searches
            // overlap on the server.
            foreach (var p in players)
            {
                Assert.True(p.Client.JoinRandomOrCreateRoom(StakeRooms.Expected("herd"), 2, StakeRooms.Options("herd")));
            }
            await Pump.Until(() => players.All(p => p.Seats is not null), players);
            // All 80 have seats by now, so 40 distinct names means two players to a room on
            // average; a split pair would raise the count.
            Assert.Equal(40, players.Select(p => p.Client.CurrentRoom!.Name).Distinct().Count());
        }
        finally
        {
            foreach (var p in players)
            {
                p.Dispose();
            }
        }
    }
}
