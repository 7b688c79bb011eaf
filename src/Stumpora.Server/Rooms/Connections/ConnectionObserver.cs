using Stumpora.Server.Rooms.Grains;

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

    public Task<SeatEvents?> SeatSeen(string room, int actor) => Task.FromResult(connection.SeatSeen(room, actor));
}
