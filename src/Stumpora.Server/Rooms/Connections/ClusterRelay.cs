using System.Collections.Concurrent;
using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// Events between the servers of a cluster: each server is reached through one object of its own
/// (<see cref="IServerRelay"/>), and what this server sends it goes through one queue (<see cref="ServerOutbox"/>),
/// so a busy cluster costs a message per round trip between two servers, not one per event.
/// </summary>
internal sealed class ClusterRelay : IServerRelay, IDisposable
{
    /// <summary>
    /// Queues to each server, a receiving connection always in the same one (so its events keep
    /// their order): a few calls on their way at once, so one slow answer holds up only its queue.
    /// </summary>
    public const int Lanes = 4;

    private readonly ConcurrentDictionary<Guid, ServerOutbox[]> _outboxes = new();
    private readonly RoomHub _hub;
    private readonly IGrainFactory _grains;
    private readonly ILogger _logger;
    private readonly Lock _gate = new();
    private readonly RelayInbox _inbox;
    private IServerRelay? _reference;

    public ClusterRelay(RoomHub hub, IGrainFactory grains, ILocalSiloDetails silo, ILogger<ClusterRelay> logger)
    {
        _hub = hub;
        _grains = grains;
        _logger = logger;
        Server = silo.SiloAddress.ToString();
        _inbox = new RelayInbox((connection, room, frame) => _hub.Find(connection)?.DeliverRemote(room, frame), logger, Lanes, hub.Clock);
    }

    /// <summary>This server's address in the cluster, as its rooms' backups and the membership name it.</summary>
    public string Server { get; }

    /// <summary>How the other servers reach this one; this object holds what it refers to, so it lives as long as the process.</summary>
    public IServerRelay Reference
    {
        get
        {
            lock (_gate)
            {
                return _reference ??= _grains.CreateObjectReference<IServerRelay>(this);
            }
        }
    }

    /// <summary>Queues an event for a connection on another server.</summary>
    public void Send(Guid process, IServerRelay server, Guid connection, string room, ReadOnlySpan<byte> frame)
    {
        var lanes = _outboxes.GetOrAdd(process, static (_, to) => [.. Enumerable.Range(0, Lanes).Select(lane => new ServerOutbox(to.server, to.from, lane, to.logger))], (server, from: _hub.ProcessKey, logger: _logger));
        lanes[(int)((uint)connection.GetHashCode() % Lanes)].Add(connection, room, frame);
    }

    public Task Deliver(Guid from, int lane, long number, byte[][] batch)
    {
        _inbox.Add(from, lane, number, batch);
        return Task.CompletedTask;
    }

    public void Dispose() => _inbox.Dispose();
}
