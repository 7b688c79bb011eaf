using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>The grain-facing side of a connection; the connection holds it, so it lives as long as the socket.</summary>
internal sealed class ConnectionObserver(RoomConnection connection) : IRoomObserver
{
    public Task Notify(RoomNotice[] notices)
    {
        foreach (var notice in notices)
        {
            connection.OnNotice(notice);
        }
        return Task.CompletedTask;
    }

    public Task Deliver(string room, byte[][] frames)
    {
        foreach (var frame in frames)
        {
            connection.DeliverEvent(room, SharedFrame.Of(frame));
        }
        return Task.CompletedTask;
    }
}
