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
    public async Task Rooms_go_on_while_their_other_players__server_is_frozen_and_a_player_comes_back_when_it_thaws()
    {
        var tickets = SignedTickets.Fresh();
        // The freeze stays well inside the failure detection, and the keep-alive waits past it: only the room gives up on the player.
        string[] cluster = ["--Rooms:Clustering", "redis", "--Rooms:RedisConnection", Redis!, "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N"),
            "--Rooms:NoticeTimeoutSeconds", "1", "--Rooms:ProbeTimeoutSeconds", "5", "--Rooms:MissedProbesLimit", "3", "--Rooms:KeepAliveTimeoutSeconds", "60"];
        await using var first = await ChildServer.StartAsync(tickets.Key, cluster);
        await using var second = await ChildServer.StartAsync(tickets.Key, cluster);
        // Rooms in regions of their own, each listed in its own lobby, which the cluster places on
        // either server: most likely one of them lives on the server that freezes.
        var pairs = new List<(TestPlayer A, TestPlayer B, string Room, int BActor)>();
        for (var i = 0; i < 4; i++)
        {
            var a = new TestPlayer(first.Rooms, tickets.Mint($"acct-a{i}", "A" + i), "A" + i);
            var b = new TestPlayer(second.Rooms, tickets.Mint($"acct-b{i}", "B" + i), "B" + i);
            var region = $"frozen{i}-{Guid.NewGuid():N}"[..20];
            Assert.True(a.Client.ConnectToRegion(region) && b.Client.ConnectToRegion(region));
            await Pump.Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, a, b);
            var name = "frozen-" + Guid.NewGuid().ToString("N")[..8];
            // The room lives on A's server, the creator's.
            Assert.True(a.Client.CreateRoom(name, StakeRooms.Options("50", ttl: 30_000)));
            await Pump.Until(() => a.Client.InRoom, a);
            Assert.True(b.Client.JoinRoom(name));
            await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);
            pairs.Add((a, b, name, b.Client.LocalPlayer.ActorNumber));
        }
        var players = pairs.SelectMany(p => new[] { p.A, p.B }).ToArray();
        var stayers = pairs.Select(p => p.A).ToArray();
        try
        {
            Signal(second, "STOP");
            try
            {
                // Every notice to a B now hangs; each A is answered at once all the same, again and again.
                foreach (var (a, _, _, _) in pairs)
                {
                    Assert.True(a.Client.RequestDiceDraw(1, 0));
                    a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 2 });
                    Assert.True(a.Client.RequestDiceDraw(1, 1));
                }
                await Pump.Until(Prompt, () => stayers.All(a => a.DiceKeys.Count == 2 && a.Saw("PlayerProps:" + a.Client.LocalPlayer.ActorNumber)), stayers);
                // Each B's seat waits for it, as after a dropped connection.
                await Pump.Until(TimeSpan.FromSeconds(8), () => pairs.All(p => p.A.Client.CurrentRoom!.GetPlayer(p.BActor) is { IsInactive: true }), stayers);
                // Nor does a room wait on its lobby, wherever that lives, when it lists the change.
                foreach (var a in stayers)
                {
                    Assert.True(a.Client.RequestDiceDraw(1, 2));
                }
                await Pump.Until(Prompt, () => stayers.All(a => a.DiceKeys.Count == 3), stayers);
            }
            finally
            {
                Signal(second, "CONT");
            }

            // B's server goes on: its connection learns the room let it go and ends, and B's game comes back to its seat.
            var (one, gone, room, bActor) = pairs[0];
            await Pump.Until(TimeSpan.FromSeconds(10), () => gone.Saw("Disconnected:DisconnectByServer"), players);
            Assert.Equal(RoomConnection.RoomGaveUpText, gone.Client.DisconnectMessage);
            using var back = new TestPlayer(second.Rooms, tickets.Mint("acct-b0", "B0"), "B0");
            Assert.True(back.Client.ConnectToRegion(gone.Client.CloudRegion!));
            await Pump.Until(() => back.Client.IsConnectedAndReady, back);
            Assert.True(back.Client.JoinRoom(room));
            await Pump.Until(() => back.Client.InRoom, back, one);
            Assert.Equal(bActor, back.Client.LocalPlayer.ActorNumber);
            Assert.Equal(one.Seats, back.Client.CurrentRoom!.PlayerNumbers);
            await Pump.Until(() => one.Client.CurrentRoom!.GetPlayer(bActor) is { IsInactive: false }, back, one);
            back.Client.RaiseEvent(4, new object?[] { 7 }, RaiseEventOptions.Default);
            one.Client.RaiseEvent(4, new object?[] { 8 }, RaiseEventOptions.Default);
            await Pump.Until(() => one.Events.Count == 1 && back.Events.Count == 1, back, one);
        }
        finally
        {
            foreach (var p in players)
            {
                p.Dispose();
            }
        }
    }

    private static void Signal(ChildServer server, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, server.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
