using System.Buffers;
using System.Text.Json;
using Stumpora.Protocol;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    /// <summary>The commitment of the room's current stream, as the canonical value of its room property.</summary>
    private static byte[] CommitValue(DiceRoomStream stream)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            WireValues.Write(w, DiceFrames.CommitToWire(stream.Number, DiceStream.Commit(stream.Seed)));
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void CommitDice(RoomState room) => room.Properties[DiceFrames.CommitKey] = CommitValue(room.Dice);

    /// <summary>
    /// Hands out the key of the asking player's <paramref name="n"/>-th roll to every player of the
    /// room: the first ask takes the stream's next roll number, a later one repeats the answer, and
    /// nobody asks past its next roll. With <paramref name="of"/> (another actor) it looks that
    /// player's roll up for the asker alone, and draws nothing.
    /// </summary>
    public async Task<RoomReply> DiceDraw(Guid connectionId, int stream, int n, int of)
    {
        if (_room?.ByConnection(connectionId) is not { } slot)
        {
            return RoomReply.Fail(RoomError.NotInRoom, "Not in this room");
        }
        var dice = _room.Dice;
        if (!_room.Paired)
        {
            return RoomReply.Fail(RoomError.InvalidRequest, "The dice roll once the room is paired");
        }
        if (stream != dice.Number)
        {
            return RoomReply.Fail(RoomError.InvalidRequest, $"The room's dice stream is {dice.Number}, not {stream}");
        }
        var actor = of > 0 ? of : slot.Actor;
        var rolls = dice.ByActor.TryGetValue(actor, out var known) ? known : dice.ByActor[actor] = [];
        if (n < 0 || n > rolls.Count || (of > 0 && n == rolls.Count))
        {
            return RoomReply.Fail(RoomError.InvalidRequest, of > 0 ? $"Player {of} has no roll {n}" : $"Roll {n} is not your next one ({rolls.Count})");
        }
        if (n == rolls.Count)
        {
            if (dice.Released >= DiceStream.MaxRolls)
            {
                return RoomReply.Fail(RoomError.LimitExceeded, $"A match has at most {DiceStream.MaxRolls} rolls");
            }
            rolls.Add(dice.Released++);
        }
        var roll = rolls[n];
        var frame = FrameWriter.Write(DiceFrames.DrawNotice, w => DiceFrames.WriteDraw(w, dice.Number, roll, actor, n, DiceStream.RollKey(dice.Seed, roll)));
        if (of > 0)
        {
            await Send(slot, new RoomNotice(_room.Name, NoticeKind.Update, slot.Actor, ++_room.Version, null, frame));
        }
        else
        {
            await Broadcast(frame, except: 0, withRoster: false);
        }
        return RoomReply.Success;
    }

    /// <summary>
    /// A player asks for the seed at the end of its match. It is revealed once every player still
    /// in the room has asked, so nobody learns it while the other plays on; then the next stream is committed.
    /// </summary>
    public async Task<RoomReply> DiceSeed(Guid connectionId, int stream)
    {
        if (_room?.ByConnection(connectionId) is not { } slot)
        {
            return RoomReply.Fail(RoomError.NotInRoom, "Not in this room");
        }
        if (_room.Revealed is { } old && old.Number == stream)
        {
            await Send(slot, new RoomNotice(_room.Name, NoticeKind.Update, slot.Actor, ++_room.Version, null, SeedFrame(old)));
            return RoomReply.Success;
        }
        if (stream != _room.Dice.Number)
        {
            return RoomReply.Fail(RoomError.InvalidRequest, $"The room's dice stream is {_room.Dice.Number}, not {stream}");
        }
        _room.Dice.SeedAskedBy.Add(slot.Actor);
        await RevealIfAllAsked();
        return RoomReply.Success;
    }

    /// <summary>Reveals the current seed when every player left in the room has asked for it (also when the last one who had not leaves).</summary>
    private async Task RevealIfAllAsked()
    {
        var room = _room!;
        var dice = room.Dice;
        if (dice.SeedAskedBy.Count == 0 || !room.Players.All(p => dice.SeedAskedBy.Contains(p.Actor)))
        {
            return;
        }
        room.Revealed = dice;
        room.Dice = new DiceRoomStream(dice.Number + 1, seeds.NewSeed());
        CommitDice(room);
        await Broadcast(SeedFrame(dice), except: 0, withRoster: false);
        await Broadcast(FrameWriter.Write("roomProps", w =>
        {
            FrameWriter.Properties(w, "props", [new(DiceFrames.CommitKey, room.Properties[DiceFrames.CommitKey])]);
            w.WriteBoolean("open", room.Open);
            w.WriteBoolean("visible", room.Visible);
        }), except: 0, withRoster: false);
    }

    private static byte[] SeedFrame(DiceRoomStream stream) => FrameWriter.Write(DiceFrames.SeedNotice, w => DiceFrames.WriteSeed(w, stream.Number, stream.Seed));
}
