using System.Text.Json;
using Stumpora.Protocol;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    private RosterEntry[] Roster() =>
        [.. _room!.Players.Where(p => p.Active).Select(p => new RosterEntry(p.Actor, p.Member!.ConnectionId, p.Member.ProcessKey, p.Member.Observer, p.Member.Server, p.Member.Relay))];

    /// <summary>The room as its members keep it, with this server's address, for a room made again elsewhere if this server dies.</summary>
    private RoomBackup Backup()
    {
        var room = _room!;
        var request = new CreateRoomRequest(room.Region, room.MaxPlayers, room.PlayerTtlMs, room.Visible, room.Open, room.LobbyKeys, room.Properties);
        return new RoomBackup(
            silo.SiloAddress.ToString(),
            request,
            [.. room.Players.Select(p => new RoomBackupPlayer(p.Actor, p.AccountId, p.Nick, p.Events))],
            new Dictionary<int, int>(room.Seats),
            room.NextActor,
            room.Master,
            room.Open,
            room.Visible,
            new Dictionary<string, byte[]>(room.Properties, StringComparer.Ordinal),
            new RoomBackupDice(room.Dice.Number, room.Dice.Seed, room.Dice.Released, room.Dice.ByActor.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray()), [.. room.Dice.SeedAskedBy]));
    }

    private async Task SendJoined(PlayerSlot slot, bool created)
    {
        var room = _room!;
        room.Version++;
        var frame = FrameWriter.Write("joined", w =>
        {
            w.WriteBoolean("created", created);
            w.WriteNumber("actor", slot.Actor);
            w.WriteStartObject("room");
            w.WriteString("name", room.Name);
            w.WriteNumber("maxPlayers", room.MaxPlayers);
            w.WriteNumber("playerTtl", room.PlayerTtlMs);
            w.WriteBoolean("open", room.Open);
            w.WriteBoolean("visible", room.Visible);
            w.WriteStartArray("lobbyKeys");
            foreach (var key in room.LobbyKeys)
            {
                w.WriteStringValue(key);
            }
            w.WriteEndArray();
            FrameWriter.Properties(w, "props", room.Properties!);
            w.WriteNumber("master", room.Master);
            if (room.Paired)
            {
                PairedFrame.WriteBody(w, room.Seats.Select(kv => (kv.Key, kv.Value)));
            }
            w.WriteStartArray("players");
            foreach (var p in room.Players)
            {
                WritePlayerBody(w, p);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
        await Send(slot, new RoomNotice(room.Name, NoticeKind.Joined, slot.Actor, room.Version, Roster(), frame, Backup()));
    }

    /// <summary>Queues a frame for every active player but <paramref name="except"/> (0: for all); nothing waits on any of them.</summary>
    private Task Broadcast(byte[] frame, int except, bool withRoster)
    {
        var room = _room!;
        room.Version++;
        var roster = withRoster ? Roster() : null;
        var backup = withRoster || room.Paired ? Backup() : null;
        foreach (var p in room.Players)
        {
            if (p.Active && p.Actor != except)
            {
                Post(p, new RoomNotice(room.Name, NoticeKind.Update, p.Actor, room.Version, roster, frame, backup));
            }
        }
        return Task.CompletedTask;
    }

    private Task Send(PlayerSlot slot, RoomNotice notice)
    {
        Post(slot, notice);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Queues a notice in the player's connection's own outbox. A connection that does not take its
    /// notices (one that hangs, or whose server stopped) must never hold the room, and with it the
    /// other player's match: the room goes on, and that connection is given up in the end.
    /// </summary>
    private void Post(PlayerSlot slot, RoomNotice notice)
    {
        var member = slot.Member!;
        if (!_outboxes.TryGetValue(member.ConnectionId, out var outbox))
        {
            outbox = new MemberOutbox(member, TimeSpan.FromSeconds(Math.Max(1, _limits.NoticeTimeoutSeconds)), Math.Max(1, _limits.SendQueueFrames), clock, Unreachable);
            _outboxes[member.ConnectionId] = outbox;
        }
        outbox.Post(notice);
    }

    /// <summary>The connection has left the room: what it is still owed goes out, then its outbox goes.</summary>
    private void ForgetOutbox(Guid connectionId) => _outboxes.Remove(connectionId);

    /// <summary>
    /// A connection that took no notices in time leaves as a dropped connection does, in a turn of
    /// its own: its slot waits the time-to-live for the player to come back, and the others are told.
    /// It is told too, should it hear again, so it ends and its game comes back to the slot.
    /// </summary>
    private void Unreachable(MemberOutbox outbox, string reason)
    {
        var member = outbox.Member;
        logger.LogWarning("Room {Room}: the connection of {Account} took no notices ({Reason}); it leaves the room", Name, member.AccountId, reason);
        IGrainTimer? turn = null;
        turn = this.RegisterGrainTimer(
            async () =>
            {
                turn!.Dispose();
                if (_outboxes.GetValueOrDefault(member.ConnectionId) != outbox)
                {
                    return; // it had left already
                }
                await Leave(member.ConnectionId, null);
                AskCounts(member);
                var dropped = member.Observer.Notify([new RoomNotice(Name, NoticeKind.Dropped, 0, 0, null, [])]);
                _ = dropped.ContinueWith(static t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            },
            new GrainTimerCreationOptions(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
    }

    /// <summary>The master is the longest-present active player; it changes only when the master leaves.</summary>
    private async Task ChooseMaster()
    {
        var room = _room!;
        if (room.ByActor(room.Master) is { Active: true })
        {
            return;
        }
        var next = room.Players.Where(p => p.Active).OrderBy(p => p.Actor).FirstOrDefault();
        if (next is null || next.Actor == room.Master)
        {
            return;
        }
        room.Master = next.Actor;
        await Broadcast(FrameWriter.Write("master", w => w.WriteNumber("actor", next.Actor)), except: 0, withRoster: false);
    }

    public async Task Relist()
    {
        if (_room is null)
        {
            // Never made, or gone: nothing to list, and this activation costs nothing.
            this.DeactivateOnIdle();
            return;
        }
        await Lobby().Post(_room.Listing());
    }

    /// <summary>Tells the lobby how the room stands now, without waiting for it.</summary>
    private Task PublishListing()
    {
        _ = Lobby().Post(_room!.Listing());
        return Task.CompletedTask;
    }

    private ListingOutbox Lobby()
    {
        var region = _room!.Region;
        if (_lobby is not { } lobby || lobby.Region != region)
        {
            lobby = _lobby = new ListingOutbox(this.GrainFactory.GetGrain<ILobbyGrain>(region), region, Name, logger);
        }
        return lobby;
    }

    private static void WritePlayer(Utf8JsonWriter w, string name, PlayerSlot p)
    {
        w.WritePropertyName(name);
        WritePlayerBody(w, p);
    }

    private static void WritePlayerBody(Utf8JsonWriter w, PlayerSlot p)
    {
        w.WriteStartObject();
        w.WriteNumber("actor", p.Actor);
        w.WriteString("nick", p.Nick);
        // The account a player signed in with: a name can be changed at will, the account cannot (a mute holds to it).
        w.WriteString("account", p.AccountId);
        w.WriteBoolean("inactive", !p.Active);
        FrameWriter.Properties(w, "props", p.Properties!);
        w.WriteEndObject();
    }
}
