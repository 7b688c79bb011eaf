using System.Diagnostics;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A server of the cluster that stops (a stalled process, a machine that hangs) while its player's room lives on another.</summary>
public sealed class FrozenServerTests
{
    private static readonly string? Redis = Environment.GetEnvironmentVariable("STUMPORA_TEST_REDIS");

    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(3);

    [SkippableRedisFact]
    public async Task The_room_goes_on_while_the_other_player_s_server_is_frozen_and_that_player_comes_back_when_it_thaws()
    {
        var tickets = SignedTickets.Fresh();
        // The freeze stays well inside the failure detection, and the keep-alive waits past it: only the room gives up on the player.
        string[] cluster = ["--Rooms:Clustering", "redis", "--Rooms:RedisConnection", Redis!, "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N"),
            "--Rooms:NoticeTimeoutSeconds", "1", "--Rooms:ProbeTimeoutSeconds", "5", "--Rooms:MissedProbesLimit", "3", "--Rooms:KeepAliveTimeoutSeconds", "60"];
        await using var first = await ChildServer.StartAsync(tickets.Key, cluster);
        await using var second = await ChildServer.StartAsync(tickets.Key, cluster);
        using var a = new TestPlayer(first.Rooms, tickets.Mint("acct-a", "A"), "A");
        using var b = new TestPlayer(second.Rooms, tickets.Mint("acct-b", "B"), "B");
        await Pump.Connect(a, b);
        var name = "frozen-" + Guid.NewGuid().ToString("N")[..8];
        // The room lives on A's server, the creator's.
        Assert.True(a.Client.CreateRoom(name, StakeRooms.Options("50", ttl: 30_000)));
        await Pump.Until(() => a.Client.InRoom, a);
        Assert.True(b.Client.JoinRoom(name));
        await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);
        var bActor = b.Client.LocalPlayer.ActorNumber;

        Signal(second, "STOP");
        try
        {
            // Every notice to B now hangs; A is answered at once all the same, again and again.
            Assert.True(a.Client.RequestDiceDraw(1, 0));
            await Pump.Until(Prompt, () => a.DiceKeys.Count == 1, a);
            a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 2 });
            await Pump.Until(Prompt, () => a.Saw("PlayerProps:" + a.Client.LocalPlayer.ActorNumber), a);
            Assert.True(a.Client.RequestDiceDraw(1, 1));
            await Pump.Until(Prompt, () => a.DiceKeys.Count == 2, a);
            // B's seat waits for it, as after a dropped connection.
            await Pump.Until(TimeSpan.FromSeconds(8), () => a.Client.CurrentRoom!.GetPlayer(bActor) is { IsInactive: true }, a);
        }
        finally
        {
            Signal(second, "CONT");
        }

        // B's server goes on: its connection learns the room let it go and ends, and B's game comes back to its seat.
        await Pump.Until(TimeSpan.FromSeconds(10), () => b.Saw("Disconnected:DisconnectByServer"), a, b);
        Assert.Equal(RoomConnection.RoomGaveUpText, b.Client.DisconnectMessage);
        using var back = new TestPlayer(second.Rooms, tickets.Mint("acct-b", "B"), "B");
        await Pump.Connect(back);
        Assert.True(back.Client.JoinRoom(name));
        await Pump.Until(() => back.Client.InRoom, back, a);
        Assert.Equal(bActor, back.Client.LocalPlayer.ActorNumber);
        Assert.Equal(a.Seats, back.Client.CurrentRoom!.PlayerNumbers);
        await Pump.Until(() => a.Client.CurrentRoom!.GetPlayer(bActor) is { IsInactive: false }, back, a);
        back.Client.RaiseEvent(4, new object?[] { 7 }, RaiseEventOptions.Default);
        a.Client.RaiseEvent(4, new object?[] { 8 }, RaiseEventOptions.Default);
        await Pump.Until(() => a.Events.Count == 1 && back.Events.Count == 1, back, a);
    }

    private static void Signal(ChildServer server, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, server.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
