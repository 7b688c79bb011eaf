using System.Net.WebSockets;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A client that stops reading its socket, so that its send buffers fill: nobody else waits on it.</summary>
public sealed class StalledReaderTests
{
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(3);

    [Fact]
    public async Task The_room_and_the_server_go_on_at_their_pace_while_a_stalled_reader_fills_up_and_is_cut_off()
    {
        await using var server = await TestServer.StartAsync("--Rooms:SendQueueFrames", "32", "--Rooms:MaxFramesPerSecond", "100000", "--Rooms:FrameBurst", "100000");
        using var sender = server.Player("Sender");
        using var p = server.Player("P");
        using var q = server.Player("Q");
        await Pump.Connect(sender, p, q);
        var name = "stalled-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(sender.Client.CreateRoom(name, StakeRooms.Options("stalled", ttl: 10_000)));
        await Pump.Until(() => sender.Client.InRoom, sender);
        using var stalled = await RawSocket.ConnectAsync(server, "Stalled");
        await stalled.SendAsync($$$"""{"op":"join","name":"{{{name}}}"}""");
        await stalled.Expect("joined");
        await Pump.Until(() => sender.Seats is not null, sender);
        var stalledActor = sender.Seats!.Keys.Single(a => a != sender.Client.LocalPlayer.ActorNumber);
        // Another pair on the same server, in a room of its own.
        Assert.True(p.Client.CreateRoom(name + "-other", StakeRooms.Options("stalled-other", ttl: 0)));
        await Pump.Until(() => p.Client.InRoom, p);
        Assert.True(q.Client.JoinRoom(name + "-other"));
        await Pump.Until(() => p.Seats is not null && q.Seats is not null, p, q);
        // From here on the stalled client reads nothing.

        var payload = new string('p', 7000);
        var others = new RaiseEventOptions { Receivers = ReceiverGroup.Others };
        bool StalledInRoom() => sender.Client.CurrentRoom!.GetPlayer(stalledActor) is { IsInactive: false };
        var rolls = 0;
        for (var round = 0; round < 20 && StalledInRoom(); round++)
        {
            for (var i = 0; i < 500; i++)
            {
                sender.Client.RaiseEvent(1, payload, others);
            }
            // The flooding player's room answers it at once, and so does the server for the other pair.
            Assert.True(sender.Client.RequestDiceDraw(1, rolls++));
            p.Client.RaiseEvent(4, new object?[] { round }, RaiseEventOptions.Default);
            await Pump.Until(Prompt, () => sender.DiceKeys.Count == rolls && q.Events.Count == round + 1, sender, p, q);
        }
        await Pump.Until(() => !StalledInRoom(), sender);

        // Cut off for its own queue, with the reason; the room goes on without waiting for it.
        Assert.True(sender.Client.RequestDiceDraw(1, rolls++));
        await Pump.Until(Prompt, () => sender.DiceKeys.Count == rolls, sender);
        while (await stalled.ReceiveAsync(TimeSpan.FromSeconds(10)) is not null)
        {
        }
        Assert.Equal((WebSocketCloseStatus)4003, stalled.Socket.CloseStatus);
    }
}
