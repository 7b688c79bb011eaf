namespace Stumpora.Server.Rooms.Grains;

/// <summary>One client connection, as rooms and other servers of the cluster reach it.</summary>
public interface IRoomObserver : IGrainObserver
{
    /// <summary>
    /// Changes of the room (join reply, player entered or left, properties), in the order the room
    /// made them: as many as it made while the last call to this connection was on its way.
    /// </summary>
    Task Notify(RoomNotice[] notices);

    /// <summary>
    /// Events relayed from a connection on another server, in the order it sent them (as many as came
    /// while the last call was on its way); dropped unless the connection is still in that room.
    /// </summary>
    Task Deliver(string room, byte[][] frames);
}
