using System.Text.Json;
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
    private void Raise(JsonElement root)
    {
        var room = _room ?? throw new WireException("Not in a room: events go only to a room you are in");
        var code = Fields.Int(root, "code", -1, 0, MaxEventCode);
        if (code < 0)
        {
            throw new WireException("\"code\" is missing");
        }
        var toAll = Fields.Text(root, "to", 8) switch
        {
            null or "others" => false,
            "all" => true,
            _ => throw new WireException("\"to\" is \"all\" or \"others\""),
        };
        var data = Fields.Element(root, "data") is { } d ? _values.Canonical(d, _limits.MaxPayloadBytes) : "null"u8.ToArray();
        var frame = FrameWriter.Event(code, room.Actor, data);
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
            else
            {
                RelayRemote(target.Observer, room.Name, frame);
            }
        }
    }

    private Task _remoteChain = Task.CompletedTask;

    /// <summary>Remote deliveries are chained so they leave in the order the client sent them.</summary>
    private void RelayRemote(Grains.IRoomObserver observer, string room, byte[] frame)
    {
        _remoteChain = _remoteChain.ContinueWith(
            async _ =>
            {
                try
                {
                    await observer.Deliver(room, frame);
                }
                catch (Exception e)
                {
                    _logger.LogWarning("Relay to another server failed: {Error}", e.Message);
                }
            },
            TaskScheduler.Default).Unwrap();
    }
}
