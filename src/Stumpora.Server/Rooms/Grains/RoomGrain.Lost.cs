namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    public async Task<bool> MemberLost(Guid reporter, Guid lost, string server, SeatEvents? events)
    {
        // Only a player of this room speaks for it, only of a connection the room holds on that
        // server, and only once the cluster itself has declared that server dead.
        if (_room?.ByConnection(reporter) is null || _room.ByConnection(lost) is not { Member: { } member } slot || member.Server != server)
        {
            return true;
        }
        var membership = ServiceProvider.GetRequiredService<IClusterMembershipService>();
        if (!membership.CurrentSnapshot.Members.Any(m => m.Value.Status == SiloStatus.Dead && m.Key.ToString() == server))
        {
            return false;
        }
        logger.LogInformation("Room {Room}: player {Actor}'s connection went with its server {Server}", Name, slot.Actor, server);
        // What the seat handed over before stands unless the opponent's server saw it further on.
        await Leave(lost, events is not null && events.Seq >= (slot.Events?.Seq ?? 0) ? events : slot.Events);
        return true;
    }
}
