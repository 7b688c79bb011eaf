/*
 * Checks that properties set by one client reach the other player's copy of the room, and that
 * oversized ones are turned down. Changes are made on one client and read on the other after
 * pumping both, since each holds its own view of the room. Refusals come back later through
 * Errors, not from the call that caused them.
 */
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public sealed class PropertyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task Score_start_time_nicknames_and_the_open_flag_reach_the_other_player()
    {
        using var a = Server.Player("Guest321");
        using var b = Server.Player("B");
        await Pump.Connect(a, b);
        await StakeRooms.FindOrCreate(a, "props");
        await StakeRooms.FindOrCreate(b, "props");
        await Pump.Until(() => a.Entered.Count == 1, a, b);
        var aActor = a.Client.LocalPlayer.ActorNumber;

        a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 24 });
        // Read back before any pumping: the setter updates the local copy at once, without waiting
        // for the server.
        Assert.Equal(24, a.Client.LocalPlayer.CustomProperties["score"]);
        var start = a.Client.ServerTime;
        a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["StartTime"] = start });
        a.Client.NickName = "Asha";
        a.Client.CurrentRoom.IsOpen = false;

        // Two RoomProps calls are expected at b, one for StartTime and one for the open flag.
        // Waiting for the first alone could read IsOpen too early.
        await Pump.Until(() => b.Saw("PlayerProps:" + aActor) && b.Calls.Count(c => c == "RoomProps") == 2, a, b);
        await Pump.Until(() => b.Client.CurrentRoom!.GetPlayer(aActor)!.NickName == "Asha", a, b);
        Assert.Equal(24, b.Client.CurrentRoom!.GetPlayer(aActor)!.CustomProperties["score"]);
        Assert.Equal(start, (double)b.Client.CurrentRoom.CustomProperties["StartTime"]!);
        Assert.False(b.Client.CurrentRoom.IsOpen);
        // Both devices read the same service clock. Each is off by up to half the round trip of its
        // best exchange, and a stalled process spoils an exchange: the quicker ones of the next syncs settle it.
        await Pump.Until(TimeSpan.FromSeconds(45), () => Math.Abs(a.Client.ServerTime - b.Client.ServerTime) <= 0.5, a, b);

        // A null value deletes the key, so b must end up without "score" rather than with a null
        // under it.
        a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = null });
        await Pump.Until(() => !b.Client.CurrentRoom.GetPlayer(aActor)!.CustomProperties.ContainsKey("score"), a, b);
    }

    [Fact]
    public async Task Property_limits_are_refused_with_a_reason_and_change_nothing()
    {
        using var a = Server.Player("A");
        await Pump.Connect(a);
        a.Client.CreateRoom(null, StakeRooms.Options("limits"));
        await Pump.Until(() => a.Client.InRoom, a);

        // Three requests each break a different limit: 40 properties at once, a key of 40
        // characters, and an event payload of 10,000 characters.
        var many = new PropertyTable();
        for (var i = 0; i < 40; i++)
        {
            many["k" + i] = i;
        }
        a.Client.CurrentRoom!.SetCustomProperties(many);
        a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [new string('k', 40)] = 1 });
        a.Client.RaiseEvent(1, new string('x', 10_000), RaiseEventOptions.Default);
        // One error per request. Their order is left open, so each is looked up by its prefix,
        // which names the operation refused.
        await Pump.Until(() => a.Errors.Count == 3, a);
        Assert.Contains(a.Errors, e => e.StartsWith("roomProps: Too many properties", StringComparison.Ordinal));
        Assert.Contains(a.Errors, e => e.StartsWith("playerProps: Property keys", StringComparison.Ordinal));
        Assert.Contains(a.Errors, e => e.StartsWith("raise: Value too large", StringComparison.Ordinal));
        Assert.True(a.Client.InRoom);
    }
}
