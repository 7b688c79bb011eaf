/*
 * Exercises rooms addressed by name on the server the class shares: creating, joining, being
 * refused with a message, and returning to a kept slot. Each test makes its own players, connects
 * them with Pump.Connect, then alternates a client request with a Pump.Until. The bool a request
 * returns comes before the server's answer; the outcome shows later in client state or recorded
 * calls, once that player has been pumped. A player left out of a pump call does not move on
 * during it.
 */
namespace Stumpora.Server.Tests.Rooms;

public sealed class NamedRoomTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task A_named_room_is_joined_by_its_name_and_a_second_room_of_that_name_is_refused()
    {
        using var host = Server.Player("Host");
        using var friend = Server.Player("Friend");
        using var other = Server.Player("Other");
        await Pump.Connect(host, friend, other);

        Assert.True(host.Client.CreateRoom("4242423", StakeRooms.Options("500")));
        await Pump.Until(() => host.Client.InRoom, host);
        Assert.True(friend.Client.JoinRoom("4242423"));
        // The friend's own join and the host's notice of it arrive on different connections.
        // Waiting for both makes the host's PlayerCount of 2 below dependable.
        await Pump.Until(() => friend.Client.InRoom && host.Entered.Count == 1, host, friend);
        Assert.Equal("4242423", friend.Client.CurrentRoom!.Name);
        Assert.Equal(2, host.Client.CurrentRoom!.PlayerCount);

        Assert.True(other.Client.CreateRoom("4242423", StakeRooms.Options("500")));
        await Pump.Until(() => other.Saw("CreateRoomFailed"), other);
        Assert.Contains("already exists", other.FailMessage);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "missing", "does not exist" },
        { "full", "is full" },
        { "closed", "is closed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Joining_by_name_fails_with_a_message(string situation, string message)
    {
        using var host = Server.Player("Host");
        using var second = Server.Player("Second");
        using var late = Server.Player("Late");
        await Pump.Connect(host, second, late);
        // Gives names such as "r-full-1a2b3c4d", so cases running on the shared server cannot meet
        // in one room. For "missing" the name is never created.
        var name = "r-" + situation + "-" + Guid.NewGuid().ToString("N")[..8];
        if (situation != "missing")
        {
            Assert.True(host.Client.CreateRoom(name, StakeRooms.Options("50")));
            await Pump.Until(() => host.Client.InRoom, host);
        }
        // The host and the second player take up both seats, so the late player is the third to
        // ask.
        if (situation == "full")
        {
            Assert.True(second.Client.JoinRoom(name));
            await Pump.Until(() => second.Client.InRoom, second);
        }
        if (situation == "closed")
        {
            host.Client.CurrentRoom!.IsOpen = false;
            // The late player asks over another connection, so its join could overtake the closing
            // if the test did not wait for this call first.
            await Pump.Until(() => host.Saw("RoomProps"), host);
        }

        Assert.True(late.Client.JoinRoom(name));
        await Pump.Until(() => late.Saw("JoinRoomFailed"), late);
        Assert.Contains(message, late.FailMessage);
        Assert.False(late.Client.InRoom);
        // A refused player can go on and use the connection.
        Assert.True(late.Client.IsConnectedAndReady);
    }

    [Fact]
    public async Task A_player_who_leaves_can_come_back_to_its_slot_within_the_time_to_live()
    {
        using var host = Server.Player("Host");
        using var guest = Server.Player("Guest");
        await Pump.Connect(host, guest);
        // The time to live is what keeps a leaver's slot: the guest turns inactive instead of
        // being removed, so the host records no departure.
        Assert.True(host.Client.CreateRoom("back-" + Guid.NewGuid().ToString("N")[..6], StakeRooms.Options("50", ttl: 60_000)));
        await Pump.Until(() => host.Client.InRoom, host);
        var name = host.Client.CurrentRoom!.Name;
        Assert.True(guest.Client.JoinRoom(name));
        await Pump.Until(() => guest.Client.InRoom, guest);
        var actor = guest.Client.LocalPlayer.ActorNumber;

        Assert.True(guest.Client.LeaveRoom());
        await Pump.Until(() => guest.Saw("LeftRoom") && host.Client.CurrentRoom.GetPlayer(actor)!.IsInactive, host, guest);
        Assert.Empty(host.Left);

        Assert.True(guest.Client.JoinRoom(name));
        await Pump.Until(() => guest.Client.InRoom, guest);
        Assert.Equal(actor, guest.Client.LocalPlayer.ActorNumber);
        // The same actor number proves the old slot was reused; the host, pumped here too, must
        // also see it turn active again.
        await Pump.Until(() => !host.Client.CurrentRoom.GetPlayer(actor)!.IsInactive, host, guest);
    }
}
