namespace Stumpora.Server.Rooms.Grains;

/// <summary>One client connection, as rooms and other servers of the cluster reach it.</summary>
public interface IRoomObserver : IGrainObserver
{
    /// <summary>
    /// Changes of the room (join reply, player entered or left, properties), in the order the room
    /// made them: as many as it made while the last call to this connection was on its way.
    /// </summary>
    Task Notify(RoomNotice[] notices);

    /// <summary>Where this connection's mirror of another server's player's seat stands in the room; none when it saw nothing of it.</summary>
    Task<SeatEvents?> SeatSeen(string room, int actor);
}
