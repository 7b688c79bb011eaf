using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.Extensions.Options;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>The connections of this server process; events to a player on this process skip the cluster.</summary>
internal sealed class RoomHub
{
    private readonly ConcurrentDictionary<Guid, RoomConnection> _connections = new();
    private readonly SessionEndings _endings;
    private readonly RoomServiceOptions _options;
    private int _capacity = -1;
    private int _admitted;
    private int _arriving;

    public RoomHub(IOptions<RoomServiceOptions> options, SessionEndings endings, IHostApplicationLifetime lifetime, TimeProvider clock)
    {
        Clock = clock;
        _options = options.Value;
        _endings = endings;
        endings.Ended += EndSession;
        lifetime.ApplicationStopping.Register(() => EndAll(WebSocketCloseStatus.EndpointUnavailable, "The server is stopping"));
    }

    /// <summary>
    /// Client sockets this process may hold: first reckoned at the first connection, when the server
    /// has started and opened what it keeps, then again by <see cref="FileBudgetWatch"/>.
    /// </summary>
    public int Capacity => Volatile.Read(ref _capacity) is var capacity and >= 0 ? capacity : Reckon();

    /// <summary>Reckons <see cref="Capacity"/> again from the files the process holds besides its clients now.</summary>
    public int Reckon()
    {
        var capacity = ConnectionLimit.Resolve(_options, Volatile.Read(ref _admitted) + Volatile.Read(ref _arriving));
        Volatile.Write(ref _capacity, capacity);
        return capacity;
    }

    /// <summary>The server's clock, as every part of the server reads it.</summary>
    public TimeProvider Clock { get; }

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

    /// <summary>A client's socket is being checked (its ticket) before <see cref="TryAdmit"/>.</summary>
    public void Arriving() => Interlocked.Increment(ref _arriving);

    /// <summary>The check is over: the socket was admitted or refused.</summary>
    public void Arrived() => Interlocked.Decrement(ref _arriving);

    /// <summary>Names this process in rosters, so a sender can tell local players from remote ones.</summary>
    public Guid ProcessKey { get; } = Guid.NewGuid();

    public int Count => _connections.Count;

    public void Add(RoomConnection connection)
    {
        _connections[connection.Id] = connection;
        // A logout between the ticket check and this point has already gone past the connections.
        if (_endings.HasEnded(connection.SessionId))
        {
            connection.End(CloseCodes.SessionEnded, LoggedOut);
        }
    }

    public void Remove(RoomConnection connection) => _connections.TryRemove(connection.Id, out _);

    public RoomConnection? Find(Guid id) => _connections.GetValueOrDefault(id);

    /// <summary>One keep-alive round over every connection (see <see cref="KeepAliveSweep"/>).</summary>
    public void SweepKeepAlive(long now, long intervalMs, long timeoutMs, ILogger logger)
    {
        // The dictionary's own enumerator: no copy of 20,000 connections each round.
        foreach (var (_, connection) in _connections)
        {
            if (connection.KeepAlive.Check(now, intervalMs, timeoutMs) == KeepAliveState.TimedOut)
            {
                logger.LogDebug("Connection {Id} answered no keep-alive ping in time", connection.Id);
                connection.Abort();
            }
        }
    }

    /// <summary>Tells every connection whose room lived on <paramref name="host"/> (a dead server).</summary>
    public async Task RoomHostLost(string host)
    {
        var told = new List<Task>();
        foreach (var (_, connection) in _connections)
        {
            told.Add(connection.RoomHostLost(host));
        }
        await Task.WhenAll(told);
    }

    private const string LoggedOut = "Logged out: the session of this connection has ended";

    private void EndSession(string sessionId)
    {
        foreach (var connection in _connections.Values)
        {
            if (connection.SessionId == sessionId)
            {
                connection.End(CloseCodes.SessionEnded, LoggedOut);
            }
        }
    }

    private void EndAll(WebSocketCloseStatus status, string reason)
    {
        foreach (var connection in _connections.Values)
        {
            connection.End(status, reason);
        }
    }
}
