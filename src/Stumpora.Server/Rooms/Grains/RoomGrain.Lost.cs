namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    public async Task<ServerLossReply> ServerLost(Guid reporter, string server, Guid lost, int actor, SeatEvents? events)
    {
        if (_room is null)
        {
            // An activation made by this very call: it must not linger empty.
            this.DeactivateOnIdle();
            return ServerLossReply.NoRoom;
        }
        // Only a player of this room speaks for it, only of a connection the room holds on that
        // server, and only once the cluster itself has declared that server dead.
        if (_room.ByConnection(reporter) is null || lost == Guid.Empty)
        {
            return ServerLossReply.Held;
        }
        if (_room.ByConnection(lost) is not { Member: { } member } slot || member.Server != server)
        {
            // The room may have let go of that connection already (it took no notices): its seat, still
            // waiting for its player, goes on from the count the reporter's server saw.
            if (_room.ByActor(actor) is { Active: false } waiting && events is not null && events.Seq > (waiting.Events?.Seq ?? 0))
            {
                waiting.Events = events;
            }
            return ServerLossReply.Held;
        }
        var membership = ServiceProvider.GetRequiredService<IClusterMembershipService>();
        if (!membership.CurrentSnapshot.Members.Any(m => m.Value.Status == SiloStatus.Dead && m.Key.ToString() == server))
        {
            return ServerLossReply.NotYetDead;
        }
        logger.LogInformation("Room {Room}: player {Actor}'s connection went with its server {Server}", Name, slot.Actor, server);
        // What the seat handed over before stands unless the reporter's server saw it further on.
        await Leave(lost, events is not null && events.Seq >= (slot.Events?.Seq ?? 0) ? events : slot.Events);
        return ServerLossReply.Held;
    }
}
