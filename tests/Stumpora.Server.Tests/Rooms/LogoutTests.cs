using System.Net.WebSockets;
using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A logout at the back-end ends the room connections opened with that session's ticket.</summary>
public sealed class LogoutTests
{
    [Fact]
    public async Task Logging_out_closes_the_sessions_room_sockets_with_a_reason_and_refuses_its_ticket_after()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var rooms = new Uri($"ws://{server.Address.Host}:{server.Address.Port}/rooms/ws");
        var customId = Guid.NewGuid().ToString("N");
        var leaving = server.Client();
        Assert.True((await leaving.LoginWithCustomIdAsync(customId, createAccount: true)).Success);
        var ticket = leaving.SessionTicket!;
        // The same account signed in elsewhere, and another player: neither is touched by this logout.
        var elsewhere = server.Client();
        Assert.True((await elsewhere.LoginWithCustomIdAsync(customId, createAccount: false)).Success);
        var friendLogin = await server.GuestAsync();

        using var player = new TestPlayer(rooms, ticket, "Leaving");
        using var raw = await RawSocket.ConnectAsync(rooms, ticket);
        using var other = new TestPlayer(rooms, elsewhere.SessionTicket!, "Elsewhere");
        using var friend = new TestPlayer(rooms, friendLogin.SessionTicket!, "Friend");
        await Pump.Connect(player, other, friend);
        var name = "logout-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(player.Client.CreateRoom(name, StakeRooms.Options("50", ttl: 0)));
        await Pump.Until(() => player.Client.InRoom, player);
        Assert.True(friend.Client.JoinRoom(name));
        await Pump.Until(() => friend.Client.InRoom, friend);

        Assert.True((await leaving.LogoutAsync()).Success);
        // A create sent after the logout answered is not carried out.
        await raw.SendAsync($$"""{"op":"create","name":"{{name}}-late"}""");
        var (status, reason) = await raw.ExpectClose();
        Assert.Equal((WebSocketCloseStatus)4001, status);
        Assert.Contains("Logged out", reason);
        await Pump.Until(() => player.Saw("Disconnected:DisconnectByServer") && friend.Left.Count == 1, player, friend);
        Assert.StartsWith("Logged out", player.Client.DisconnectMessage);

        // The ticket opens nothing any more; the other session of the account and the friend go on.
        using var again = new TestPlayer(rooms, ticket, "Again");
        Assert.True(again.Client.ConnectToRegion("asia"));
        await Pump.Until(() => again.Saw("Disconnected:InvalidAuthentication"), again);
        Assert.True(other.Client.JoinRoom(name + "-late"));
        await Pump.Until(() => other.Saw("JoinRoomFailed"), other);
        Assert.Contains("does not exist", other.FailMessage);
        Assert.True(friend.Client.InRoom);
        Assert.True(other.Client.IsConnectedAndReady);
    }
}
