using System.Text.Json;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    // The digest of the match events this connection sent in its room, each number once; it closes
    // with the player's own end of the match (event 18) and goes to the room's record with it.
    private readonly SeatChain _chain = new();

    // The same digest of each player on another server, folded from what reaches this connection:
    // should that server die with the player's connection, the seat's count lives on here.
    private readonly Dictionary<int, SeatChain> _mirrors = [];
    private string? _mirrorRoom;
    private readonly Lock _chainLock = new();

    /// <summary>Folds a relayed event into the sender's chain, from the canonical data the frame carries.</summary>
    private void Chain(string room, int code, ReadOnlySpan<byte> frame)
    {
        lock (_chainLock)
        {
            _chain.Fold(room, code, frame);
        }
    }

    /// <summary>The digest of what this connection relayed in a room it leaves, handed to its slot; none for another room.</summary>
    private Grains.SeatEvents? HandOverChain(string room)
    {
        lock (_chainLock)
        {
            return _chain.HandOver(room);
        }
    }

    /// <summary>
    /// A connection that takes its slot back goes on from the digest its slot kept, so what the
    /// player sent before counts and a re-send after the resume counts once. The room gives a slot
    /// back only to its own account, and only a connection with no digest of its own takes it.
    /// </summary>
    private void TakeOverChain(string room, Grains.SeatEvents? events)
    {
        lock (_chainLock)
        {
            _chain.TakeOver(room, events);
        }
    }

    private string EndDigestText(string room)
    {
        lock (_chainLock)
        {
            return _chain.EndText(room);
        }
    }

    /// <summary>Folds an event that came from another server into the mirror of its sender's seat.</summary>
    private void Mirror(RoomView room, ReadOnlySpan<byte> frame)
    {
        if (!TryEventHeader(frame, out var code, out var sender) || sender == room.Actor || !Sessions.EventChain.IsChained(code))
        {
            return;
        }
        lock (_chainLock)
        {
            if (_mirrorRoom != room.Name)
            {
                _mirrors.Clear(); // those of a room left behind
                _mirrorRoom = room.Name;
            }
            if (!_mirrors.TryGetValue(sender, out var mirror))
            {
                mirror = new SeatChain();
                _mirrors[sender] = mirror;
            }
            mirror.Fold(room.Name, code, frame);
        }
    }

    /// <summary>Where this connection's mirror of <paramref name="actor"/>'s seat stands in <paramref name="room"/>; none when it saw nothing of it.</summary>
    private Grains.SeatEvents? Mirrored(string room, int actor)
    {
        lock (_chainLock)
        {
            return _mirrors.TryGetValue(actor, out var mirror) ? mirror.Snapshot(room) : null;
        }
    }

    /// <summary>Where this connection's mirror of <paramref name="actor"/>'s seat stands, as its room asks when it gives that seat's connection up.</summary>
    public Grains.SeatEvents? SeatSeen(string room, int actor) => Mirrored(room, actor);

    /// <summary>The code and the server's sender stamp at the head of an event frame ({"ev":"event","code":N,"sender":S,...}).</summary>
    private static bool TryEventHeader(ReadOnlySpan<byte> frame, out int code, out int sender)
    {
        code = sender = 0;
        var r = new Utf8JsonReader(frame);
        return r.Read() && r.TokenType == JsonTokenType.StartObject
            && Next(ref r, JsonTokenType.PropertyName) && r.ValueTextEquals("ev"u8) && Next(ref r, JsonTokenType.String) && r.ValueTextEquals("event"u8)
            && Next(ref r, JsonTokenType.PropertyName) && r.ValueTextEquals("code"u8) && Next(ref r, JsonTokenType.Number) && r.TryGetInt32(out code)
            && Next(ref r, JsonTokenType.PropertyName) && r.ValueTextEquals("sender"u8) && Next(ref r, JsonTokenType.Number) && r.TryGetInt32(out sender);

        static bool Next(ref Utf8JsonReader r, JsonTokenType type) => r.Read() && r.TokenType == type;
    }
}
