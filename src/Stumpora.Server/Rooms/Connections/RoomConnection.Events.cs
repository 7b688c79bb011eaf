using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    /// <summary>Codes a client may send; the rest are kept for the service.</summary>
    public const int MaxEventCode = 199;

    /// <summary>
    /// Relays an event to the room the server says this connection is in, stamped with the actor
    /// number the room gave it. Players on this process get it at once; others through their server
    /// (<see cref="ClusterRelay"/>).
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
            else if (target.Relay is { } server)
            {
                _relay.Send(target.ProcessKey, server, target.ConnectionId, room.Name, frame.Memory.Span);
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
}
