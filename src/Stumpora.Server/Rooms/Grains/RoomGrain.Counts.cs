namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    /// <summary>
    /// The room gave up on a connection that took no notices: it handed no digest over, and its player
    /// may come back at once through another server, before the cluster declares the first one dead
    /// (when the others would tell the room what they saw). So the room asks now the players on other
    /// servers, who kept a count of the seat as its events reached them, and the seat waits for their
    /// answers, for a notice timeout at most, before its player takes it back.
    /// </summary>
    private void AskCounts(RoomMember gone)
    {
        if (_room?.Players.Find(p => !p.Active && p.LastConnection == gone.ConnectionId) is not { } slot)
        {
            return;
        }
        var askers = _room.Players.Where(p => p.Active && p.Member!.Server != gone.Server).Select(p => p.Member!).ToArray();
        slot.CountsDue.Clear();
        if (askers.Length == 0)
        {
            return;
        }
        var wait = TimeSpan.FromSeconds(Math.Max(1, _limits.NoticeTimeoutSeconds));
        slot.CountsDueUntil = clock.GetUtcNow() + wait;
        var (self, room, actor) = (this.AsReference<IRoomGrain>(), Name, slot.Actor);
        foreach (var asker in askers)
        {
            slot.CountsDue.Add(asker.ConnectionId);
            // Outside the room's turn, so a slow answer holds up nothing but this seat.
            _ = Task.Run(() => AskCount(self, asker, room, actor, wait));
        }
    }

    private async Task AskCount(IRoomGrain self, RoomMember asker, string room, int actor, TimeSpan wait)
    {
        SeatEvents? seen = null;
        try
        {
            seen = await asker.Observer.SeatSeen(room, actor).WaitAsync(wait);
        }
        catch (Exception e)
        {
            logger.LogInformation("Room {Room}: no count of seat {Actor} from connection {Connection}: {Error}", room, actor, asker.ConnectionId, e.Message);
        }
        try
        {
            await self.SeatSeen(asker.ConnectionId, actor, seen);
        }
        catch (Exception e)
        {
            logger.LogWarning("Room {Room}: the count of seat {Actor} was not taken: {Error}", room, actor, e.Message);
        }
    }

    public Task SeatSeen(Guid reporter, int actor, SeatEvents? events)
    {
        // Only an answer the room asked for counts, and only while the seat still waits for its player.
        if (_room?.ByActor(actor) is { Active: false } slot && slot.CountsDue.Remove(reporter)
            && events is not null && events.Seq > (slot.Events?.Seq ?? 0))
        {
            slot.Events = events;
        }
        return Task.CompletedTask;
    }

    private bool CountsAwaited(PlayerSlot slot)
    {
        if (slot.CountsDue.Count > 0 && clock.GetUtcNow() >= slot.CountsDueUntil)
        {
            logger.LogWarning("Room {Room}: seat {Actor} goes on without {Missing} count(s) it asked for", Name, slot.Actor, slot.CountsDue.Count);
            slot.CountsDue.Clear();
        }
        return slot.CountsDue.Count > 0;
    }
}
