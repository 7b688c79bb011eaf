using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;
using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A room with a member that takes none of its notices (its server hangs): the other player's match goes on.</summary>
public sealed class SilentMemberTests
{
    /// <summary>Far inside the cluster's 30 s call timeout, which is what a room waiting on the silent member would take.</summary>
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(3);

    [Fact]
    public async Task The_other_player_is_answered_at_once_the_silent_one_is_let_go_and_its_player_comes_back_to_its_seat()
    {
        await using var server = await TestServer.StartAsync("--Rooms:NoticeTimeoutSeconds", "2");
        var grains = server.App.Services.GetRequiredService<IGrainFactory>();
        using var staying = server.Player("Staying");
        await Pump.Connect(staying);
        var name = "silent-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(staying.Client.CreateRoom(name, StakeRooms.Options("silent", ttl: 30_000)));
        await Pump.Until(() => staying.Client.InRoom, staying);

        // The second player's connection is on a server that stopped: every call to it hangs.
        var silent = new SilentObserver();
        var reference = grains.CreateObjectReference<IRoomObserver>(silent);
        var account = "acct-silent-" + Guid.NewGuid().ToString("N");
        var joining = grains.GetGrain<IRoomGrain>(name).Join(new RoomMember(Guid.NewGuid(), Guid.NewGuid(), account, "Silent", [], reference), null);
        await Pump.Until(Prompt, () => staying.Seats is not null, staying);
        Assert.True((await joining.WaitAsync(Prompt)).Ok);
        var silentActor = staying.Seats!.Keys.Single(a => a != staying.Client.LocalPlayer.ActorNumber);

        // Everything the staying player asks of the room is answered while the silent one holds its notices.
        Assert.True(staying.Client.RequestDiceDraw(1, 0));
        await Pump.Until(Prompt, () => staying.DiceKeys.Count == 1, staying);
        staying.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 4 });
        await Pump.Until(Prompt, () => staying.Saw("PlayerProps:" + staying.Client.LocalPlayer.ActorNumber), staying);
        Assert.True(staying.Client.RequestDiceDraw(1, 1));
        await Pump.Until(Prompt, () => staying.DiceKeys.Count == 2, staying);
        staying.Client.RaiseEvent(4, new object?[] { 1 }, new RaiseEventOptions { Receivers = ReceiverGroup.All });
        await Pump.Until(Prompt, () => staying.Events.Count == 1, staying);

        // Past the notice timeout the silent seat waits for its player, as after a dropped connection, and the member is told.
        await Pump.Until(TimeSpan.FromSeconds(10), () => staying.Client.CurrentRoom!.GetPlayer(silentActor) is { IsInactive: true }, staying);
        // When its server goes on, the member hears what it was owed in order, then that it is out.
        silent.Resume();
        await Pump.Until(Prompt, () => silent.Notices.Any(n => n.Kind == NoticeKind.Dropped), staying);
        Assert.Equal(NoticeKind.Joined, silent.Notices[0].Kind);
        Assert.Equal((NoticeKind.Dropped, name), (silent.Notices[^1].Kind, silent.Notices[^1].Room));
        Assert.Equal([.. silent.Notices.Where(n => n.Kind == NoticeKind.Update).Select(n => n.Version).Order()], silent.Notices.Where(n => n.Kind == NoticeKind.Update).Select(n => n.Version));

        // Its player comes back on a new connection to the same seat, and the match goes on both ways.
        using var back = new TestPlayer(server.Rooms, server.Tickets.Mint(account, "Silent"), "Silent");
        await Pump.Connect(back);
        Assert.True(back.Client.JoinRoom(name));
        await Pump.Until(() => back.Client.InRoom, back, staying);
        Assert.Equal(silentActor, back.Client.LocalPlayer.ActorNumber);
        Assert.Equal(staying.Seats, back.Client.CurrentRoom!.PlayerNumbers);
        await Pump.Until(() => staying.Client.CurrentRoom!.GetPlayer(silentActor) is { IsInactive: false }, back, staying);
        back.Client.RaiseEvent(4, new object?[] { 7 }, RaiseEventOptions.Default);
        staying.Client.RaiseEvent(4, new object?[] { 8 }, RaiseEventOptions.Default);
        await Pump.Until(() => staying.Events.Count == 2 && back.Events.Count == 1, back, staying);
        grains.DeleteObjectReference<IRoomObserver>(reference);
    }

    [Fact]
    public async Task A_connection_the_room_gave_up_on_still_hands_its_digest_to_the_seat_when_it_ends_so_the_match_record_stays_whole()
    {
        var records = new KeptRecords();
        await using var server = await TestServer.StartAsync(b => b.Services.AddSingleton<IMatchRecords>(records), "--Rooms:NoticeTimeoutSeconds", "1");
        var grains = server.App.Services.GetRequiredService<IGrainFactory>();
        using var staying = server.Player("Staying");
        await Pump.Connect(staying);
        var name = "digest-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(staying.Client.CreateRoom(name, StakeRooms.Options("digest", ttl: 30_000)));
        await Pump.Until(() => staying.Client.InRoom, staying);
        var silent = new SilentObserver();
        var reference = grains.CreateObjectReference<IRoomObserver>(silent);
        var (account, connection) = ("acct-digest-" + Guid.NewGuid().ToString("N"), Guid.NewGuid());
        var room = grains.GetGrain<IRoomGrain>(name);
        Assert.True((await room.Join(new RoomMember(connection, Guid.NewGuid(), account, "Silent", [], reference), null)).Ok);
        await Pump.Until(() => staying.Seats is not null, staying);
        var silentActor = staying.Seats!.Keys.Single(a => a != staying.Client.LocalPlayer.ActorNumber);
        await Pump.Until(TimeSpan.FromSeconds(10), () => staying.Client.CurrentRoom!.GetPlayer(silentActor) is { IsInactive: true }, staying);

        // The given-up connection ends later, as one does, with the digest of the five events it had relayed.
        var chain = new EventChain();
        for (var i = 1; i <= 5; i++)
        {
            chain.Add(MatchEventCode.Move, new object?[] { i });
        }
        var (all, moves) = chain.Hashes();
        await room.Leave(connection, new SeatEvents(5, all, moves, chain.Count, chain.MoveCount, chain.Broken, null));

        // Its player comes back and goes on from the sixth: the room saw every event of its seat.
        using var back = new TestPlayer(server.Rooms, server.Tickets.Mint(account, "Silent"), "Silent");
        await Pump.Connect(back);
        Assert.True(back.Client.JoinRoom(name));
        await Pump.Until(() => back.Client.InRoom, back, staying);
        var final = new MatchState(40, 30, 40, 30, 3, 3, 0, new PowerCounts(1, 1, 1), new PowerCounts(0, 1, 1));
        var others = new RaiseEventOptions { Receivers = ReceiverGroup.Others };
        Assert.True(back.Client.RaiseEvent(MatchEventCode.Move, new SequencedEvent(6, new object?[] { 6 }).ToWire(), others));
        Assert.True(back.Client.RaiseEvent(MatchEventCode.GameComplete, new SequencedEvent(7, new object?[] { 1, final.ToWire() }).ToWire(), others));
        Assert.True(staying.Client.RaiseEvent(MatchEventCode.GameComplete, new SequencedEvent(1, new object?[] { 1, final.ToWire() }).ToWire(), others));
        await Pump.Until(() => records.Kept.Length == 1, back, staying);
        var seat = staying.Seats[silentActor];
        var digest = seat == 1 ? records.Kept[0].Events1 : records.Kept[0].Events2;
        Assert.Equal((7, true), (digest!.Count, digest.Complete));
        silent.Resume();
        grains.DeleteObjectReference<IRoomObserver>(reference);
    }
}
