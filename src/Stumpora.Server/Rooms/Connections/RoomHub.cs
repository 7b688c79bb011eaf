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
    private readonly IncomingConnections _incoming;
    private readonly int[] _recent = new int[3];
    private int _recentNext;
    private int _capacity = -1;
    private int _admitted;

    public RoomHub(IOptions<RoomServiceOptions> options, IncomingConnections incoming, SessionEndings endings, IHostApplicationLifetime lifetime, TimeProvider clock)
    {
        Clock = clock;
        _options = options.Value;
        _incoming = incoming;
        _endings = endings;
        endings.Ended += EndSession;
        lifetime.ApplicationStopping.Register(() => EndAll(WebSocketCloseStatus.EndpointUnavailable, "The server is stopping"));
    }

    /// <summary>
    /// Room sockets this process accepts (<c>MaxConnections</c>), or else incoming connections of any
    /// kind it may hold: first reckoned at the first room socket, when the server has started and
    /// opened what it keeps, then again by <see cref="FileBudgetWatch"/>.
    /// </summary>
    public int Capacity => Volatile.Read(ref _capacity) is var capacity and >= 0 ? capacity : Reckon();

    /// <summary>Reckons <see cref="Capacity"/> again from the files the process holds besides its incoming connections now.</summary>
    public int Reckon()
    {
        lock (_recent)
        {
            // A count can catch sockets the host has accepted but not yet handed on (many, in a storm
            // of new connections on a busy machine): the highest of the last few counts stands.
            _recent[_recentNext++ % _recent.Length] = ConnectionLimit.Resolve(_options, _incoming.Open);
            var capacity = _recent.Max();
            Volatile.Write(ref _capacity, capacity);
            return capacity;
        }
    }

    /// <summary>The server's clock, as every part of the server reads it.</summary>
    public TimeProvider Clock { get; }

    /// <summary>Takes a place for a new room socket; false when the process is full.</summary>
    public bool TryAdmit()
    {
        // Past the files' limit a process fails in ways no client is told of; what every kind of
        // connection holds counts, so a flood of idle requests fills the rooms' places, not the files.
        var admitted = Interlocked.Increment(ref _admitted);
        if (_options.MaxConnections > 0 ? admitted <= _options.MaxConnections : _incoming.Open <= Capacity)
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
