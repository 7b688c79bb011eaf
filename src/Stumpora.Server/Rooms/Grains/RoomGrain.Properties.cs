/*
 * Changes a player's nick, a player's properties or the room's properties on behalf of a
 * connection that holds a slot in the room. Each call finds the slot or room by connection id,
 * changes the in-memory state, then queues a frame for every active player, the caller included. A
 * refused call returns before it changes or broadcasts anything. Success means the notices are
 * queued, not that members have taken them.
 */
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    public async Task<RoomReply> SetNick(Guid connectionId, string nick)
    {
        if (_room?.ByConnection(connectionId) is not { } slot)
        {
            return RoomReply.Fail(RoomError.NotInRoom, "Not in this room");
        }
        slot.Nick = nick;
        await Broadcast(FrameWriter.Write("nick", w =>
        {
            w.WriteNumber("actor", slot.Actor);
            w.WriteString("nick", nick);
        }), except: 0, withRoster: false);
        return RoomReply.Success;
    }

    public async Task<RoomReply> SetPlayerProperties(Guid connectionId, Dictionary<string, byte[]?> changes)
    {
        if (_room?.ByConnection(connectionId) is not { } slot)
        {
            return RoomReply.Fail(RoomError.NotInRoom, "Not in this room");
        }
        // Apply must come before the broadcast: it edits the slot's own table, and a refusal
        // leaves nothing to announce.
        if (!Apply(slot.Properties, changes, _limits.MaxPropertiesPerPlayer))
        {
            return RoomReply.Fail(RoomError.LimitExceeded, $"A player has at most {_limits.MaxPropertiesPerPlayer} properties");
        }
        await Broadcast(FrameWriter.Write("playerProps", w =>
        {
            w.WriteNumber("actor", slot.Actor);
            FrameWriter.Properties(w, "props", changes);
        }), except: 0, withRoster: false);
        return RoomReply.Success;
    }

    /// <summary>
    /// A null open or visible keeps the room's current value, while a null value in changes removes
    /// that key.
    /// </summary>
    public async Task<RoomReply> SetRoomProperties(Guid connectionId, Dictionary<string, byte[]?> changes, bool? open, bool? visible)
    {
        var room = _room;
        if (room?.ByConnection(connectionId) is null)
        {
            return RoomReply.Fail(RoomError.NotInRoom, "Not in this room");
        }
        // Looks at the key alone, so removing the commitment is refused too, along with everything
        // else in the same request.
        if (changes.ContainsKey(Protocol.DiceFrames.CommitKey))
        {
            // The dice commitment is the service's word; a player who could change it could change its draws.
            return RoomReply.Fail(RoomError.InvalidRequest, $"\"{Protocol.DiceFrames.CommitKey}\" is set by the room service alone");
        }
        if (!Apply(room.Properties, changes, _limits.MaxPropertiesPerRoom))
        {
            return RoomReply.Fail(RoomError.LimitExceeded, $"A room has at most {_limits.MaxPropertiesPerRoom} properties");
        }
        room.Open = open ?? room.Open;
        room.Visible = visible ?? room.Visible;
        // The frame holds only the changed properties, but open and visible as they now stand,
        // even if this call left them alone.
        await Broadcast(FrameWriter.Write("roomProps", w =>
        {
            FrameWriter.Properties(w, "props", changes);
            w.WriteBoolean("open", room.Open);
            w.WriteBoolean("visible", room.Visible);
        }), except: 0, withRoster: false);
        await PublishListing();
        return RoomReply.Success;
    }

    /// <summary>Applies all changes or none: a table never ends up past its limit.</summary>
    private static bool Apply(Dictionary<string, byte[]> table, Dictionary<string, byte[]?> changes, int max)
    {
        // An overwritten key counts in neither sum. With max 10 and 10 keys held, one new key plus
        // one removal gives 10 + 1 - 1 = 10 and passes; the new key alone gives 11 and is refused.
        var added = changes.Count(c => c.Value is not null && !table.ContainsKey(c.Key));
        var removed = changes.Count(c => c.Value is null && table.ContainsKey(c.Key));
        if (table.Count + added - removed > max)
        {
            return false;
        }
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
        return true;
    }
}
