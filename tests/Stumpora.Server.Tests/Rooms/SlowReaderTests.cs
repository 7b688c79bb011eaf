/*
 * Floods a room in which one client has stopped reading, and checks that the server cuts that
 * client off instead of buffering for it without limit. The sender is a pumped test player, while
 * the slow client is a raw socket, so nothing reads from it unless the test asks. Live memory is
 * measured before the flood and after the cut-off, and only then is the slow socket drained to
 * find its close code.
 */
using System.Net.WebSockets;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Measures this process's memory, so it runs with no other test beside it.</summary>
[CollectionDefinition(nameof(SlowReaderTests), DisableParallelization = true)]
public sealed class SlowReaderCollection;

[Collection(nameof(SlowReaderTests))]
public sealed class SlowReaderTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private TestServer _server = null!;

    /// <summary>
    /// The queue is kept short so it fills early, and the frame limits are set far above the flood
    /// so that the sender is not held back by them.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await TestServer.StartAsync("--Rooms:SendQueueFrames", "32", "--Rooms:MaxFramesPerSecond", "100000", "--Rooms:FrameBurst", "100000");

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_client_that_stops_reading_is_cut_off_when_its_queue_fills_and_memory_stays_flat()
    {
        using var sender = _server.Player("Sender");
        await Pump.Connect(sender);
        // With no time to live the cut-off player leaves the room outright instead of keeping an
        // inactive seat, and the flood loop below watches Left for that.
        var room = StakeRooms.Options("slow", ttl: 0);
        Assert.True(sender.Client.CreateRoom(null, room));
        await Pump.Until(() => sender.Client.InRoom, sender);
        using var slow = await RawSocket.ConnectAsync(_server, "Slow");
        await slow.SendAsync($$$"""{"op":"join","name":"{{{sender.Client.CurrentRoom!.Name}}}"}""");
        await slow.Expect("joined");
        await Pump.Until(() => sender.Entered.Count == 1, sender);
        // From here on the slow client reads nothing.

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Both readings force a full collection, so their difference is memory still in use and
        // not garbage waiting to be collected.
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var payload = new string('p', 7000);
        var others = new RaiseEventOptions { Receivers = ReceiverGroup.Others };
        // At most 10 rounds of 500 events are sent, 35 million payload characters, which is more
        // than the 32 MB of growth allowed below. The loop ends early once the slow player has
        // left.
        for (var round = 0; round < 10 && sender.Left.Count == 0; round++)
        {
            for (var i = 0; i < 500; i++)
            {
                sender.Client.RaiseEvent(1, payload, others);
            }
            await Pump.For(TimeSpan.FromMilliseconds(200), sender);
        }
        await Pump.Until(() => sender.Left.Count == 1, sender);

        // Everything queued for the cut-off client is gone with it.
        sender.Client.RaiseEvent(2, "last", new RaiseEventOptions { Receivers = ReceiverGroup.All });
        // The flood went to the others only, so this event, sent to all, is the sole one the
        // sender gets back.
        await Pump.Until(() => sender.Events.Count == 1, sender);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < 32 * 1024 * 1024, $"memory grew by {(after - before) / 1024 / 1024} MB");
        // What had reached the slow client's socket buffers can still be read, then the close says why it ends.
        var drained = 0;
        while (await slow.ReceiveAsync(TimeSpan.FromSeconds(10)) is not null)
        {
            drained++;
        }
        Assert.True(drained < 5000, $"{drained} frames were still delivered");
        Assert.Equal((WebSocketCloseStatus)4003, slow.Socket.CloseStatus);
        Assert.Contains("Too slow", slow.Socket.CloseStatusDescription);
    }
}
