using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    /// <summary>Codes a client may send; the rest are kept for the service.</summary>
    public const int MaxEventCode = 199;

    /// <summary>
    /// Relays an event to the room the server says this connection is in, stamped with the actor
    /// number the room gave it. Players on this process get it at once; others through their server.
    /// </summary>
    private void Raise(RaiseFrame raise, ReadOnlySpan<byte> json)
    {
        var room = _room ?? throw new WireException("Not in a room: events go only to a room you are in");
        var code = raise.Code;
        if (code == -1)
        {
            throw new WireException("\"code\" is missing");
        }
        if (code is < 0 or > MaxEventCode)
        {
            throw new WireException($"\"code\" must be a whole number from 0 to {MaxEventCode}");
        }
        var toAll = raise.ToAll ?? throw new WireException("\"to\" is \"all\" or \"others\"");
        var frame = FrameWriter.Event(code, room.Actor, json[raise.Data], _values, _limits.MaxPayloadBytes);
        byte[]? copy = null;
        foreach (var target in room.Roster)
        {
            if (target.Actor == room.Actor && !toAll)
            {
                continue;
            }
            if (target.ProcessKey == _hub.ProcessKey)
            {
                _hub.Find(target.ConnectionId)?.DeliverEvent(room.Name, frame);
            }
            else if (_limits.RelayPerServer && target.Relay is { } server)
            {
                _relay.Send(target.ProcessKey, server, target.ConnectionId, room.Name, frame.Memory.Span);
            }
            else
            {
                // Otherwise (and to a server of an older build) through the connection's own observer.
                RelayRemote(target.Observer, room.Name, copy ??= frame.ToArray());
            }
        }
        if (Sessions.EventChain.IsChained(code))
        {
            Chain(room.Name, code, frame.Memory.Span);
        }
        frame.Release();
        if (code == Protocol.MatchEventCode.GameComplete)
        {
            ReportEnd(room.Name, json[raise.Data]);
        }
    }

    private readonly Dictionary<Grains.IRoomObserver, RemoteOutbox> _remote = [];

    /// <summary>
    /// Events to a player on another server go one call at a time, in the order the client sent
    /// them; those that come while a call is on its way go together in the next, so a busy room
    /// costs the cluster a call per round trip rather than one per event.
    /// </summary>
    private void RelayRemote(Grains.IRoomObserver observer, string room, byte[] frame)
    {
        RemoteOutbox outbox;
        lock (_remote)
        {
            if (!_remote.TryGetValue(observer, out outbox!))
            {
                outbox = new RemoteOutbox(observer, _logger);
                _remote[observer] = outbox;
            }
        }
        outbox.Add(room, frame);
    }
}
