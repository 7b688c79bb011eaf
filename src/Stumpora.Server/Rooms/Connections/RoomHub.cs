using System.Collections.Concurrent;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>The connections of this server process; events to a player on this process skip the cluster.</summary>
internal sealed class RoomHub(Microsoft.Extensions.Options.IOptions<RoomServiceOptions> options)
{
    private readonly ConcurrentDictionary<Guid, RoomConnection> _connections = new();
    private int _admitted;

    public int Capacity { get; } = ConnectionLimit.Resolve(options.Value);

    /// <summary>Takes a place for a new connection; false when the process is full.</summary>
    public bool TryAdmit()
    {
        if (Interlocked.Increment(ref _admitted) <= Capacity)
        {
            return true;
        }
        Interlocked.Decrement(ref _admitted);
        return false;
    }

    public void Release() => Interlocked.Decrement(ref _admitted);

    /// <summary>Names this process in rosters, so a sender can tell local players from remote ones.</summary>
    public Guid ProcessKey { get; } = Guid.NewGuid();

    public int Count => _connections.Count;

    public void Add(RoomConnection connection) => _connections[connection.Id] = connection;

    public void Remove(RoomConnection connection) => _connections.TryRemove(connection.Id, out _);

    public RoomConnection? Find(Guid id) => _connections.GetValueOrDefault(id);
}
