namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    public async Task<RoomReply> Restore(RoomBackup backup, RoomMember member)
    {
        // The backup comes from the member's own server, never from a client; still, only a player of
        // the room may bring it back, and only to its own slot.
        if (!backup.Players.Any(p => p.AccountId == member.AccountId))
        {
            return RoomReply.Fail(RoomError.RoomDoesNotExist, $"Room \"{Name}\" does not exist");
        }
        if (_room is null)
        {
            var dice = new DiceRoomStream(1, seeds.NewSeed());
            if (backup.Dice is { } d)
            {
                // The same stream goes on: the rolls handed out stay handed out, and the commitment holds.
                dice = new DiceRoomStream(d.Number, d.Seed) { Released = d.Released };
                foreach (var (actor, rolls) in d.ByActor)
                {
                    dice.ByActor[actor] = [.. rolls];
                }
                dice.SeedAskedBy.UnionWith(d.SeedAskedBy);
            }
            _room = new RoomState(Name, backup.Request, dice) { Open = backup.Open, Visible = backup.Visible, NextActor = backup.NextActor, Master = backup.Master };
            foreach (var (actor, number) in backup.Seats)
            {
                _room.Seats[actor] = number;
            }
            foreach (var p in backup.Players)
            {
                var slot = new PlayerSlot(p.Actor, p.AccountId) { Nick = p.Nick, Events = p.Events };
                _room.Players.Add(slot);
            }
            logger.LogInformation("Room {Room} made again on this server after its server went down", Name);
            await PublishListing();
            foreach (var slot in _room.Players.Where(s => s.AccountId != member.AccountId))
            {
                WaitForReturn(slot);
            }
        }
        var own = _room.Players.Find(p => p.AccountId == member.AccountId);
        if (own is null)
        {
            return RoomReply.Fail(RoomError.RoomFull, $"Room \"{Name}\" has no place for this player");
        }
        if (own.Active)
        {
            return own.Member!.ConnectionId == member.ConnectionId ? RoomReply.Success : RoomReply.Fail(RoomError.AlreadyInRoom, "This player is already in the room");
        }
        await TakeBack(own, member);
        return RoomReply.Success;
    }

    /// <summary>A slot whose player is not here yet waits the room's time-to-live for it.</summary>
    private void WaitForReturn(PlayerSlot slot)
    {
        if (_room!.PlayerTtlMs <= 0)
        {
            slot.Expiry = this.RegisterGrainTimer(() => Expire(slot), new GrainTimerCreationOptions(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
            return;
        }
        slot.Expiry = this.RegisterGrainTimer(
            () => Expire(slot),
            new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(_room.PlayerTtlMs), Timeout.InfiniteTimeSpan));
    }
}
