/*
 * Sends changes of nick, player properties and room properties to the grain of the current room,
 * under this connection's Id. Report turns a refusal into an error frame, and success enqueues
 * nothing here.
 */
using System.Text.Json;
using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    private async Task Nick(JsonElement root)
    {
        // Stored before the room is asked, so it is kept outside a room and also when the room
        // refuses it.
        _nick = Fields.Text(root, "nick", _limits.MaxNickLength) ?? throw new WireException("\"nick\" is missing");
        if (_room is { } room)
        {
            Report("nick", await _grains.GetGrain<IRoomGrain>(room.Name).SetNick(Id, _nick));
        }
    }

    private async Task PlayerProperties(JsonElement root)
    {
        var room = _room ?? throw new WireException("Not in a room");
        var changes = _values.Properties(Fields.Element(root, "props") ?? throw new WireException("\"props\" is missing"), _limits.MaxPropertiesPerPlayer);
        Report("playerProps", await _grains.GetGrain<IRoomGrain>(room.Name).SetPlayerProperties(Id, changes));
    }

    private async Task RoomProperties(JsonElement root)
    {
        var room = _room ?? throw new WireException("Not in a room");
        // Unlike a player's, a room's "props" may be missing: a frame can change "open" or
        // "visible" alone.
        var changes = Fields.Element(root, "props") is { } p ? _values.Properties(p, _limits.MaxPropertiesPerRoom) : [];
        Report("roomProps", await _grains.GetGrain<IRoomGrain>(room.Name).SetRoomProperties(Id, changes, Fields.Bool(root, "open"), Fields.Bool(root, "visible")));
    }

    private void Report(string op, RoomReply reply)
    {
        if (!reply.Ok)
        {
            Enqueue(FrameWriter.Error(op, reply.Message));
        }
    }
}
