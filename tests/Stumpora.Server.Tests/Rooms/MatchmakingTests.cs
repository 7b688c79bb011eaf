/*
 * Checks how players are brought together: by stake in a random room, never in a full, closed or
 * hidden one, and not at all before they are connected. The clients run against one server shared
 * by the class, and their callbacks arrive only while they are pumped. Rooms from another test
 * could still be open, so the tests that form rooms use different stakes.
 */
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public sealed class MatchmakingTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task Two_players_with_the_same_stake_meet_in_one_random_room()
    {
        using var a = Server.Player("Ann");
        using var b = Server.Player("Ben");
        await Pump.Connect(a, b);
        Assert.Equal("asia", a.Client.CloudRegion);
        Assert.True(a.Client.JoinLobby());
        await Pump.Until(() => a.Saw("JoinedLobby"), a);

        await StakeRooms.FindOrCreate(a, "50");
        // Skipping the earlier connect and lobby callbacks leaves the exact order: the random join
        // fails first, and only then is a room created and entered.
        Assert.Equal(["JoinRandomFailed", "CreatedRoom", "JoinedRoom"], a.Calls.SkipWhile(c => c != "JoinRandomFailed"));
        Assert.True(a.Client.IsMasterClient);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);

        await StakeRooms.FindOrCreate(b, "50");
        // The second player's own join can finish before the first hears of it, so the newcomer is
        // awaited on the first player's side.
        await Pump.Until(() => a.Entered.Count == 1, a, b);

        Assert.Equal(a.Client.CurrentRoom.Name, b.Client.CurrentRoom!.Name);
        Assert.Equal(2, b.Client.CurrentRoom.PlayerCount);
        Assert.False(b.Client.IsMasterClient);
        Assert.Equal("Ben", a.Entered[0].NickName);
        Assert.Equal("Ann", b.Client.CurrentRoom.GetPlayer(a.Client.LocalPlayer.ActorNumber)!.NickName);
        Assert.Equal("TestRoom", b.Client.CurrentRoom.CustomProperties["Room"]);
        // The stake is carried by the name of the property; its value is simply 0.
        Assert.Equal(0, b.Client.CurrentRoom.CustomProperties["50"]);
    }

    [Fact]
    public async Task Players_with_different_stakes_never_meet_and_a_full_room_is_not_picked()
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        using var c = Server.Player("C");
        using var d = Server.Player("D");
        await Pump.Connect(a, b, c, d);

        await StakeRooms.FindOrCreate(a, "100");
        await StakeRooms.FindOrCreate(b, "250");
        Assert.NotEqual(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
        // A room with one free seat existed for 100, yet the search for 250 had to create its own.
        Assert.True(b.Saw("CreatedRoom"));

        await StakeRooms.FindOrCreate(c, "100");
        Assert.Equal(a.Client.CurrentRoom.Name, c.Client.CurrentRoom!.Name);

        // The 100 room is now full: a third player for that stake gets a room of its own.
        await StakeRooms.FindOrCreate(d, "100");
        Assert.NotEqual(a.Client.CurrentRoom.Name, d.Client.CurrentRoom!.Name);
        Assert.Equal(1, b.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public async Task A_closed_or_invisible_room_is_never_picked_at_random()
    {
        using var a = Server.Player("A");
        using var b = Server.Player("B");
        using var c = Server.Player("C");
        await Pump.Connect(a, b, c);
        // Both rooms carry the stake searched for below and have a free seat, so being closed or
        // hidden is all that can keep them from being picked.
        var closed = StakeRooms.Options("77");
        closed.IsOpen = false;
        var hidden = StakeRooms.Options("77");
        hidden.IsVisible = false;
        Assert.True(a.Client.CreateRoom(null, closed));
        Assert.True(b.Client.CreateRoom(null, hidden));
        await Pump.Until(() => a.Client.InRoom && b.Client.InRoom, a, b);

        // Calls the random join directly, because FindOrCreate would answer the failure by
        // creating a room.
        Assert.True(c.Client.JoinRandomRoom(StakeRooms.Expected("77"), 2));
        await Pump.Until(() => c.Saw("JoinRandomFailed"), c);
        Assert.False(c.Client.InRoom);
        // A failed search leaves the client on the master server, from where it can join by name
        // next.
        Assert.Equal(ClientState.ConnectedToMaster, c.Client.State);

        // The hidden room is still there by name.
        Assert.True(c.Client.JoinRoom(b.Client.CurrentRoom!.Name));
        await Pump.Until(() => c.Client.InRoom, c);
    }

    [Fact]
    public async Task Operations_before_connecting_are_refused_and_logged()
    {
        using var a = Server.Player("A");
        // The calls return false at once and nothing is pumped, so the refusal comes from the
        // client itself without asking the server.
        Assert.False(a.Client.JoinRandomRoom(StakeRooms.Expected("50")));
        Assert.False(a.Client.CreateRoom("x", StakeRooms.Options("50")));
        Assert.False(a.Client.RaiseEvent(1, 5, RaiseEventOptions.Default));
        Assert.True(a.Log.Contains("not connected to the master server"));
    }
}
