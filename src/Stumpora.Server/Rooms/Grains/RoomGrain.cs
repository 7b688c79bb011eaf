using Microsoft.Extensions.Options;
using Stumpora.Protocol;

namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// A room of the service. It is non-reentrant: every operation runs one at a time, and the notices
/// it makes go to each member in that order, so all members see the same changes in the same order.
/// It never waits on a member to take them (<see cref="MemberOutbox"/>). State is in memory only: a
/// room lives as long as it has players.
/// </summary>
[KeepAlive]
// The room lives on its creator's server: notices to the creator stay in the process, and a test of
// a cluster knows which process to stop.
[Orleans.Placement.PreferLocalPlacement]
internal sealed partial class RoomGrain(IOptions<RoomServiceOptions> options, ILocalSiloDetails silo, ILogger<RoomGrain> logger, IRoomDiceSeeds seeds, TimeProvider clock) : Grain, IRoomGrain
{
    private readonly RoomServiceOptions _limits = options.Value;
    private RoomState? _room;
    private readonly Dictionary<Guid, MemberOutbox> _outboxes = [];
    private ListingOutbox? _lobby;

    private string Name => this.GetPrimaryKeyString();

    public async Task<RoomReply> Create(CreateRoomRequest request, RoomMember member)
    {
        if (_room is not null)
        {
            return RoomReply.Fail(RoomError.RoomExists, $"A room named \"{Name}\" already exists");
        }
        _room = new RoomState(Name, request, new DiceRoomStream(1, seeds.NewSeed()));
        CommitDice(_room);
        var slot = AddSlot(member);
        _room.Master = slot.Actor;
        // Listed before the creator hears of it, so whoever it tells can already find the room.
        await Lobby().Post(_room.Listing());
        await SendJoined(slot, created: true);
        return RoomReply.Success;
    }

    public async Task<RoomReply> Join(RoomMember member, JoinFilter? filter)
    {
        if (_room is null)
        {
            // Asking for a room that does not exist must cost nothing: this activation goes at once.
            this.DeactivateOnIdle();
            return RoomReply.Fail(RoomError.RoomDoesNotExist, $"Room \"{Name}\" does not exist");
        }
        if (_room.Players.Any(p => p.Active && p.AccountId == member.AccountId))
        {
            return RoomReply.Fail(RoomError.AlreadyInRoom, "This player is already in the room");
        }
        // A player coming back within its time-to-live takes its own slot again, even in a closed room.
        var returning = _room.Players.Find(p => !p.Active && p.AccountId == member.AccountId);
        if (returning is not null && filter is null)
        {
            if (CountsAwaited(returning))
            {
                // Its last connection was given up on: the seat goes on only from the count the others saw.
                return RoomReply.Fail(RoomError.AlreadyInRoom, "This player's seat is still being settled; try again in a moment");
            }
            await TakeBack(returning, member);
            return RoomReply.Success;
        }
        if (_room.Players.Count >= _room.MaxPlayers)
        {
            return RoomReply.Fail(RoomError.RoomFull, $"Room \"{Name}\" is full");
        }
        if (!_room.Open || _room.Paired)
        {
            return RoomReply.Fail(RoomError.RoomClosed, $"Room \"{Name}\" is closed");
        }
        if (filter is not null && !_room.Listing().Matches(filter))
        {
            return RoomReply.Fail(RoomError.NoMatchFound, "The room no longer matches");
        }
        var slot = AddSlot(member);
        var pairing = _room.Players.Count == _room.MaxPlayers;
        if (pairing)
        {
            // The last seat is taken: the room closes and the numbers are fixed in this one turn,
            // so no leave or join can slip between the join and the pairing.
            _room.Open = false;
            foreach (var (p, i) in _room.Players.OrderBy(p => p.Actor).Select((p, i) => (p, i + 1)))
            {
                _room.Seats[p.Actor] = i;
            }
        }
        await PublishListing();
        await Broadcast(Wire.FrameWriter.Write("entered", w => WritePlayer(w, "player", slot)), except: slot.Actor, withRoster: true);
        await SendJoined(slot, created: false);
        await ChooseMaster();
        if (pairing)
        {
            NotePairing();
            await Broadcast(Wire.FrameWriter.Write(PairedFrame.Name, w => PairedFrame.WriteBody(w, _room.Seats.Select(kv => (kv.Key, kv.Value)))), except: 0, withRoster: false);
        }
        return RoomReply.Success;
    }

    /// <summary>
    /// The back-end learns who plays this match, after the room has paired them: a slow database
    /// holds up neither player, and a failure there costs at most the match's upload, never the match.
    /// </summary>
    private void NotePairing()
    {
        string[] accounts = [.. _room!.Players.Select(p => p.AccountId)];
        _ = ServiceProvider.GetRequiredService<Writes.BackendWrites>().Start(Writes.PendingWrite.Pairing(Name, accounts, clock.GetUtcNow()));
    }

    /// <summary>A player comes back to its own inactive slot: its time-to-live stops and the others learn it.</summary>
    private async Task TakeBack(PlayerSlot returning, RoomMember member)
    {
        returning.Expiry?.Dispose();
        returning.Expiry = null;
        returning.Member = member;
        returning.Nick = member.Nick;
        await SendJoined(returning, created: false);
        await Broadcast(Wire.FrameWriter.Write("active", w =>
        {
            w.WriteNumber("actor", returning.Actor);
            w.WriteBoolean("active", true);
        }), except: returning.Actor, withRoster: true);
        await ChooseMaster();
    }

    public async Task LeaveForGood(Guid connectionId)
    {
        if (_room?.ByConnection(connectionId) is { } slot)
        {
            slot.Member = null;
            ForgetOutbox(connectionId);
            await Remove(slot);
        }
    }

    public async Task<bool> LeaveUnlessPaired(Guid connectionId)
    {
        if (_room is { Paired: true } && _room.ByConnection(connectionId) is not null)
        {
            return false;
        }
        await Leave(connectionId, null);
        return true;
    }

    public async Task Leave(Guid connectionId, SeatEvents? events)
    {
        var slot = _room?.ByConnection(connectionId);
        if (_room is null || slot is null)
        {
            if (_room is null)
            {
                this.DeactivateOnIdle();
            }
            else if (events is not null && _room.Players.Find(p => !p.Active && p.LastConnection == connectionId) is { } givenUp)
            {
                // A connection the room gave up on still hands over its digest, while its slot waits for the player.
                givenUp.Events = events;
                givenUp.CountsDue.Clear();
            }
            return;
        }
        slot.Member = null;
        slot.LastConnection = connectionId;
        ForgetOutbox(connectionId);
        // Only the connection that held the slot hands its digest over, so only the same player goes on with it.
        slot.Events = events ?? slot.Events;
        if (_room.PlayerTtlMs <= 0)
        {
            await Remove(slot);
            return;
        }
        await Broadcast(Wire.FrameWriter.Write("active", w =>
        {
            w.WriteNumber("actor", slot.Actor);
            w.WriteBoolean("active", false);
        }), except: slot.Actor, withRoster: true);
        await ChooseMaster();
        await PublishListing();
        slot.Expiry = this.RegisterGrainTimer(
            () => Expire(slot),
            new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(_room.PlayerTtlMs), Timeout.InfiniteTimeSpan));
    }

    private async Task Expire(PlayerSlot slot)
    {
        slot.Expiry?.Dispose();
        slot.Expiry = null;
        if (_room is not null && !slot.Active && _room.Players.Contains(slot))
        {
            await Remove(slot);
        }
    }

    private async Task Remove(PlayerSlot slot)
    {
        RecordForfeit(slot);
        var room = _room!;
        room.Players.Remove(slot);
        if (room.Players.Count == 0)
        {
            _ = Lobby().Post(null);
            _room = null;
            this.DeactivateOnIdle();
            return;
        }
        await Broadcast(Wire.FrameWriter.Write("playerLeft", w => w.WriteNumber("actor", slot.Actor)), except: 0, withRoster: true);
        await ChooseMaster();
        await PublishListing();
        // The one who had not asked for the seed has gone: those who did get it now.
        await RevealIfAllAsked();
    }

    private PlayerSlot AddSlot(RoomMember member)
    {
        var room = _room!;
        var slot = new PlayerSlot(room.NextActor++, member.AccountId) { Nick = member.Nick, Member = member };
        foreach (var (key, value) in member.Properties)
        {
            slot.Properties[key] = value;
        }
        room.Players.Add(slot);
        return slot;
    }
}
