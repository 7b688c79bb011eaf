namespace Stumpora.Server.Rooms.Grains;

/// <summary>One client connection, as rooms and other servers of the cluster reach it.</summary>
public interface IRoomObserver : IGrainObserver
{
    /// <summary>A change of the room (join reply, player entered or left, properties); awaited, so notices stay in order.</summary>
    Task Notify(RoomNotice notice);

    /// <summary>
    /// Events relayed from a connection on another server, in the order it sent them (as many as came
    /// while the last call was on its way); dropped unless the connection is still in that room.
    /// </summary>
    Task Deliver(string room, byte[][] frames);
}
