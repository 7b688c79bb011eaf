/*
 * Checks how room events travel between clients: who receives them, in what order, with which
 * payload and under which sender number. Most tests start from Pair, which puts two connected
 * players into one room, then raise events and pump both clients until the expected counts arrive,
 * since callbacks run only while a client is dispatched. Raw sockets stand in where a test must
 * send frames by hand. The assertions read what each TestPlayer collected in Events and Errors.
 */
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public sealed class EventTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    /// <summary>
    /// Returns once A has seen B enter, so an event raised right afterwards already has its
    /// receiver in the room.
    /// </summary>
    private async Task<(TestPlayer Master, TestPlayer Other)> Pair()
    {
        var a = Server.Player("A");
        var b = Server.Player("B");
        await Pump.Connect(a, b);
        // A stake unique to this call keeps the matchmaking from pairing these two with players
        // another test left on the shared server.
        var stake = "ev" + Guid.NewGuid().ToString("N")[..6];
        await StakeRooms.FindOrCreate(a, stake);
        await StakeRooms.FindOrCreate(b, stake);
        await Pump.Until(() => a.Entered.Count == 1, a, b);
        return (a, b);
    }

    [Fact]
    public async Task Events_reach_all_or_others_as_asked_in_order_with_their_typed_values()
    {
        var (a, b) = await Pair();
        using var _ = a;
        using var __ = b;
        var toAll = new RaiseEventOptions { Receivers = ReceiverGroup.All };
        var toOthers = new RaiseEventOptions { Receivers = ReceiverGroup.Others };
        object?[] move = [3, 1, 12, 40];
        Assert.True(a.Client.RaiseEvent(0, move, toAll));
        Assert.True(a.Client.RaiseEvent(100, new byte[] { 0 }, toOthers));
        Assert.True(a.Client.RaiseEvent(14, new object?[] { 3, "Not Out", null, 2.5, true, new object?[] { "x" } }, toAll));
        for (var i = 0; i < 100; i++)
        {
            a.Client.RaiseEvent(9, i, toOthers);
        }
        // B gets all three mixed events plus the 100 numbered ones, 103 in total; A gets only the
        // two sent to All, codes 0 and 14.
        await Pump.Until(() => b.Events.Count == 103 && a.Events.Count == 2, a, b);

        Assert.Equal([0, 14], a.Events.Select(e => (int)e.Code));
        Assert.Equal(move, (object?[])a.Events[0].CustomData!);
        Assert.Equal(new byte[] { 0 }, (byte[])b.Events[1].CustomData!);
        Assert.Equal(new object?[] { 3, "Not Out", null, 2.5, true, new object?[] { "x" } }, (object?[])b.Events[2].CustomData!);
        // Skipping the three earlier events leaves the numbered run, which must be exactly 0 to 99
        // with no gap or swap.
        Assert.Equal(Enumerable.Range(0, 100), b.Events.Skip(3).Select(e => (int)e.CustomData!));
        Assert.All(b.Events, e => Assert.Equal(a.Client.LocalPlayer.ActorNumber, e.Sender));
        // Callbacks run inside the frame loop's Dispatch, never on a socket thread.
        Assert.Equal(0, a.CallbacksOutsideDispatch + b.CallbacksOutsideDispatch);
    }

    [Fact]
    public async Task The_shared_default_options_decide_the_receivers_at_each_send()
    {
        var (a, b) = await Pair();
        using var _ = a;
        using var __ = b;
        var shared = new RaiseEventOptions();
        Assert.Equal(ReceiverGroup.Others, shared.Receivers);
        // The same options object is changed between two sends. Code 1 must go out under Others
        // and code 2 under All, so A sees only code 2; were the receivers read later than the
        // call, A would get code 1 as well.
        a.Client.RaiseEvent(1, 1, shared);
        shared.Receivers = ReceiverGroup.All;
        a.Client.RaiseEvent(2, 2, shared);
        await Pump.Until(() => b.Events.Count == 2 && a.Events.Count == 1, a, b);
        Assert.Equal(2, a.Events[0].Code);
    }

    [Fact]
    public async Task A_forged_sender_arrives_as_the_true_one_and_no_one_sends_into_a_room_it_is_not_in()
    {
        var (a, b) = await Pair();
        using var _ = a;
        using var __ = b;
        using var outsider = await RawSocket.ConnectAsync(Server);

        // Outside any room, an event is refused: it cannot reach the room by naming it.
        var room = a.Client.CurrentRoom!.Name;
        await outsider.SendAsync($$$"""{"op":"raise","code":0,"to":"all","room":"{{{room}}}","data":{"i":1}}""");
        var refused = await outsider.Expect("error");
        Assert.Contains("Not in a room", refused.GetProperty("message").GetString());

        // The raw socket needs a room it may join, so a third player creates one and, as the only
        // other member, receives what the socket raises.
        using var third = Server.Player("Third");
        await Pump.Connect(third);
        third.Client.CreateRoom(null, StakeRooms.Options("forge"));
        await Pump.Until(() => third.Client.InRoom, third);
        await outsider.SendAsync($$$"""{"op":"join","name":"{{{third.Client.CurrentRoom!.Name}}}"}""");
        var joined = await outsider.Expect("joined");
        var trueActor = joined.GetProperty("actor").GetInt32();
        await outsider.SendAsync("""{"op":"raise","code":5,"to":"others","sender":1,"actor":1,"data":{"s":"I am the master"}}""");
        await Pump.Until(() => third.Events.Count == 1, third);
        Assert.Equal(trueActor, third.Events[0].Sender);
        // Without this the check above would prove nothing: a true number of 1 would equal the
        // forged one.
        Assert.NotEqual(1, trueActor);
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public async Task Events_past_the_per_connection_rate_are_refused_with_a_reason_and_the_rest_arrive_in_order()
    {
        var (a, b) = await Pair();
        using var _ = a;
        using var __ = b;
        for (var i = 0; i < 300; i++)
        {
            a.Client.RaiseEvent(9, i, RaiseEventOptions.Default);
        }
        // Each of the 300 events ends either as a delivery to B or as an error at A, so the two
        // counts together show that none vanished silently.
        await Pump.Until(() => b.Events.Count + a.Errors.Count == 300, a, b);
        Assert.NotEmpty(a.Errors);
        Assert.All(a.Errors, e => Assert.Contains("Too many frames", e));
        var delivered = b.Events.Select(e => (int)e.CustomData!).ToList();
        // Gaps are allowed, reordering is not: 0, 1, 5 passes and 0, 5, 1 fails.
        Assert.Equal(delivered.Order(), delivered);
        Assert.True(a.Client.InRoom && b.Client.InRoom);
    }
}
