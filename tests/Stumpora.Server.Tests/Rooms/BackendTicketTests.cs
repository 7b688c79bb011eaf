/*
 * Starts the back-end on SQLite and opens room connections on the same address with three tickets:
 * a guest's live one, an invented one and the guest's own after logout. Only the first may reach a
 * room.
 */
using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The room service and the back-end on one host: a login's ticket is what opens a room connection.</summary>
public class BackendTicketTests
{
    [Fact]
    public async Task A_back_end_session_ticket_connects_and_a_made_up_one_is_refused()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var rooms = new Uri($"ws://{server.Address.Host}:{server.Address.Port}/rooms/ws");
        var login = await server.GuestAsync();
        using var player = new TestPlayer(rooms, login.SessionTicket!, "Guest");
        using var stranger = new TestPlayer(rooms, "not-a-ticket-" + Guid.NewGuid().ToString("N"), "Stranger");

        await Pump.Connect(player);
        Assert.True(player.Client.CreateRoom("backend-ticket-" + Guid.NewGuid().ToString("N")[..8]));
        await Pump.Until(() => player.Client.InRoom, player);

        Assert.True(stranger.Client.ConnectToRegion("asia"));
        // ConnectToRegion returns true even for a bad ticket; the refusal comes later as a
        // Disconnected callback, so the test pumps until one is recorded.
        await Pump.Until(() => stranger.Calls.Any(c => c.StartsWith("Disconnected", StringComparison.Ordinal)), stranger);
        Assert.False(stranger.Client.InRoom);

        // A ticket ended by logout no longer opens a connection.
        var ticket = login.SessionTicket!;
        Assert.True((await login.LogoutAsync()).Success);
        // This is the same string that let player in above, so the refusal can only be due to the
        // logout, not to the ticket's form.
        using var late = new TestPlayer(rooms, ticket, "Late");
        Assert.True(late.Client.ConnectToRegion("asia"));
        await Pump.Until(() => late.Calls.Any(c => c.StartsWith("Disconnected", StringComparison.Ordinal)), late);
    }
}
