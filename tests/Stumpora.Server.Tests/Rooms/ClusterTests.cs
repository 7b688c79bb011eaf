using Stumpora.Game.Platform.Rooms;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

public sealed class ClusterTests
{
    private static readonly string? Redis = Environment.GetEnvironmentVariable("STUMPORA_TEST_REDIS");

    [SkippableRedisFact]
    public async Task Players_on_two_server_processes_meet_in_one_room_and_exchange_events()
    {
        var tickets = SignedTickets.Fresh();
        string[] cluster = ["--Rooms:Clustering", "redis", "--Rooms:RedisConnection", Redis!, "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N")];
        await using var first = await ChildServer.StartAsync(tickets.Key, cluster);
        await using var second = await ChildServer.StartAsync(tickets.Key, cluster);

        using var a = new TestPlayer(first.Rooms, tickets.Mint("acct-a", "A"), "A");
        using var b = new TestPlayer(second.Rooms, tickets.Mint("acct-b", "B"), "B");
        await Pump.Connect(a, b);
        await StakeRooms.FindOrCreate(a, "50");
        await StakeRooms.FindOrCreate(b, "50");
        await Pump.Until(() => a.Entered.Count == 1, a, b);
        Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);

        var all = new RaiseEventOptions { Receivers = ReceiverGroup.All };
        for (var i = 0; i < 50; i++)
        {
            a.Client.RaiseEvent(0, new object?[] { i, 1 }, all);
            b.Client.RaiseEvent(4, new object?[] { i }, RaiseEventOptions.Default);
        }
        await Pump.Until(() => a.Events.Count == 100 && b.Events.Count == 50, a, b);
        var bActor = b.Client.LocalPlayer.ActorNumber;
        Assert.Equal(Enumerable.Range(0, 50), a.Events.Where(e => e.Sender == bActor).Select(e => (int)((object?[])e.CustomData!)[0]!));
        Assert.Equal(Enumerable.Range(0, 50), b.Events.Select(e => (int)((object?[])e.CustomData!)[0]!));

        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 6 });
        await Pump.Until(() => a.Client.CurrentRoom.GetPlayer(bActor)?.CustomProperties.GetValueOrDefault("score") is 6, a, b);
        b.Client.Disconnect();
        await Pump.Until(() => a.Left.Count == 1 && a.Client.IsMasterClient, a, b);
    }
}
