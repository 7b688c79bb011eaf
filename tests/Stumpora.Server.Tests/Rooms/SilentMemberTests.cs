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

    [Fact]
    public async Task A_player_who_never_answers_for_a_given_up_seat_holds_its_player_out_for_one_notice_timeout_at_most()
    {
        await using var server = await TestServer.StartAsync("--Rooms:NoticeTimeoutSeconds", "1");
        var grains = server.App.Services.GetRequiredService<IGrainFactory>();
        using var staying = server.Player("Staying");
        await Pump.Connect(staying);
        var name = "counts-" + Guid.NewGuid().ToString("N")[..8];
        var three = StakeRooms.Options("counts", ttl: 30_000);
        three.MaxPlayers = 3;
        Assert.True(staying.Client.CreateRoom(name, three));
        await Pump.Until(() => staying.Client.InRoom, staying);
        var room = grains.GetGrain<IRoomGrain>(name);
        // One member on a server that has stopped, one on a server that takes its notices but never says what it saw.
        var silent = new SilentObserver();
        var mute = new MuteCounts();
        var silentReference = grains.CreateObjectReference<IRoomObserver>(silent);
        var muteReference = grains.CreateObjectReference<IRoomObserver>(mute);
        var account = "acct-gone-" + Guid.NewGuid().ToString("N");
        var joining = room.Join(new RoomMember(Guid.NewGuid(), Guid.NewGuid(), account, "Gone", [], silentReference, "stopped-server"), null);
        Assert.True((await room.Join(new RoomMember(Guid.NewGuid(), Guid.NewGuid(), "acct-mute-" + Guid.NewGuid().ToString("N"), "Mute", [], muteReference, "mute-server"), null)).Ok);
        await Pump.Until(Prompt, () => staying.Seats is not null && staying.Client.CurrentRoom!.Players.Count == 3, staying);
        Assert.True((await joining.WaitAsync(Prompt)).Ok);
        var goneActor = staying.Client.CurrentRoom!.Players.Values.Single(p => p.NickName == "Gone").ActorNumber;

        // Given up on; its player is back at once and asks, as the game does, until the seat is its own again.
        await Pump.Until(TimeSpan.FromSeconds(10), () => staying.Client.CurrentRoom!.GetPlayer(goneActor) is { IsInactive: true }, staying);
        using var back = new TestPlayer(server.Rooms, server.Tickets.Mint(account, "Gone"), "Gone");
        await Pump.Connect(back);
        var since = DateTime.UtcNow;
        for (var attempt = 0; attempt < 40 && !back.Client.InRoom; attempt++)
        {
            var failed = back.Calls.Count(c => c == "JoinRoomFailed");
            Assert.True(back.Client.JoinRoom(name));
            await Pump.Until(() => back.Client.InRoom || back.Calls.Count(c => c == "JoinRoomFailed") > failed, back, staying);
            if (!back.Client.InRoom)
            {
                await Pump.For(TimeSpan.FromMilliseconds(100), back, staying);
            }
        }
        Assert.True(back.Client.InRoom, back.ToString());
        Assert.Equal(goneActor, back.Client.LocalPlayer.ActorNumber);
        // The seat waited for the answer that never came, and no longer than the notice timeout (and a turn or two).
        Assert.True(back.Saw("JoinRoomFailed"), "the seat waited for the counts it asked for");
        Assert.InRange(DateTime.UtcNow - since, TimeSpan.Zero, TimeSpan.FromSeconds(4));
        silent.Resume();
        mute.Resume();
        grains.DeleteObjectReference<IRoomObserver>(silentReference);
        grains.DeleteObjectReference<IRoomObserver>(muteReference);
    }

    /// <summary>A member that takes its notices but never answers when asked where it saw a seat.</summary>
    private sealed class MuteCounts : IRoomObserver
    {
        private readonly TaskCompletionSource<SeatEvents?> _never = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Notify(RoomNotice[] notices) => Task.CompletedTask;

        public Task<SeatEvents?> SeatSeen(string room, int actor) => _never.Task;

        public void Resume() => _never.TrySetResult(null);
    }
}
