/*
 * Passes a client's two dice requests on to the grain of its current room and lets Report answer a
 * refusal; a successful reply enqueues nothing here. Outside a room, or with a number left out, a
 * WireException is thrown instead, which HandleOperation turns into an error frame.
 */
using System.Text.Json;
using Stumpora.Protocol;
using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    private async Task DiceDraw(JsonElement root)
    {
        var room = _room ?? throw new WireException("Not in a room");
        // The fallbacks 0 and -1 lie outside the accepted ranges, so the check below can tell a
        // missing number.
        var stream = Fields.Int(root, "stream", 0, 1, int.MaxValue);
        var n = Fields.Int(root, "n", -1, 0, DiceStream.MaxRolls - 1);
        var of = Fields.Int(root, "of", 0, 1, int.MaxValue);
        if (stream == 0 || n < 0)
        {
            throw new WireException("\"stream\" and \"n\" name the roll whose draws are wanted");
        }
        Report(DiceFrames.DrawOp, await _grains.GetGrain<IRoomGrain>(room.Name).DiceDraw(Id, stream, n, of));
    }

    private async Task DiceSeed(JsonElement root)
    {
        var room = _room ?? throw new WireException("Not in a room");
        var stream = Fields.Int(root, "stream", 0, 1, int.MaxValue);
        if (stream == 0)
        {
            throw new WireException("\"stream\" names the stream whose seed is wanted");
        }
        Report(DiceFrames.SeedOp, await _grains.GetGrain<IRoomGrain>(room.Name).DiceSeed(Id, stream));
    }
}
