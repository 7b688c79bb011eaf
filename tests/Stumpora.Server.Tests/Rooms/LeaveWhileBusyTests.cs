using Microsoft.Extensions.DependencyInjection;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A connection that ends while its match is still being set up (its pairing being written).</summary>
public sealed class LeaveWhileBusyTests
{
    [Fact]
    public async Task A_player_gone_while_the_room_notes_its_pairing_still_leaves_and_the_other_learns_it_at_once()
    {
        var pairings = new HeldPairings();
        await using var server = await TestServer.StartAsync(b => b.Services.AddSingleton<IMatchPairings>(pairings));
        var hub = server.App.Services.GetRequiredService<RoomHub>();
        using var leaving = server.Player("Leaving");
        using var staying = server.Player("Staying");
        await Pump.Connect(leaving, staying);
        var name = "busy-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(leaving.Client.CreateRoom(name, StakeRooms.Options("busy", ttl: 0)));
        await Pump.Until(() => leaving.Client.InRoom, leaving);
        Assert.True(staying.Client.JoinRoom(name));
        await Pump.Until(() => staying.Client.InRoom && pairings.Reached.Task.IsCompleted, leaving, staying);

        // The pairing is still being written while the first player's connection ends and is cleaned up.
        leaving.Client.Disconnect();
        await Pump.Until(() => leaving.Saw("Disconnected:DisconnectByClientLogic") && hub.Count == 1, leaving, staying);
        await Pump.For(TimeSpan.FromMilliseconds(200), staying);
        pairings.Release();

        // Well inside the cluster's call timeout: nothing the room sends waits on the connection that went.
        await Pump.Until(TimeSpan.FromSeconds(10), () => staying.Seats is not null && staying.Left.Count == 1, staying);
        Assert.Equal("Leaving", staying.Left[0].NickName);
        Assert.True(staying.Client.InRoom);
    }
}
