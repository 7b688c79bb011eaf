using System.Text.Json;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    // The digest of the match events this connection sent in its room, each number once; it closes
    // with the player's own end of the match (event 18) and goes to the room's record with it.
    private EventChain? _chain;
    private string? _chainRoom;
    private int _chainSeq;
    private EventDigest? _endDigest;
    private readonly Lock _chainLock = new();

    private static ReadOnlySpan<byte> DataKey => "\"data\":"u8;

    /// <summary>Folds a relayed event into the sender's chain, from the canonical data the frame carries.</summary>
    private void Chain(string room, int code, ReadOnlySpan<byte> frame)
    {
        lock (_chainLock)
        {
            ChainLocked(room, code, frame);
        }
    }

    private void ChainLocked(string room, int code, ReadOnlySpan<byte> frame)
    {
        if (_chainRoom != room)
        {
            (_chainRoom, _chainSeq, _chain, _endDigest) = (room, 0, null, null);
        }
        var at = frame.IndexOf(DataKey);
        if (at < 0 || !TrySequenced(frame[(at + DataKey.Length)..^1], out var seq, out var payload) || seq <= _chainSeq)
        {
            return; // not a numbered event, or one sent again
        }
        _chain ??= new EventChain();
        if (seq != _chainSeq + 1)
        {
            _chain.Break();
        }
        _chainSeq = seq;
        _chain.Add(code, payload);
        if (code == Protocol.MatchEventCode.GameComplete)
        {
            (_endDigest, _chain) = (_chain.Digest(), null);
        }
    }

    /// <summary>The digest of what this connection relayed in a room it leaves, handed to its slot; none for another room.</summary>
    private Grains.SeatEvents? HandOverChain(string room)
    {
        lock (_chainLock)
        {
            if (_chainRoom != room)
            {
                return null;
            }
            (byte[]? all, byte[]? moves) = _chain is { } chain ? chain.Hashes() : (null, null);
            var events = new Grains.SeatEvents(_chainSeq, all, moves, _chain?.Count ?? 0, _chain?.MoveCount ?? 0, _chain?.Broken ?? false, _endDigest?.ToText());
            (_chainRoom, _chainSeq, _chain, _endDigest) = (null, 0, null, null);
            return events;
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
            if (_chainRoom == room || events is null)
            {
                return;
            }
            _chainRoom = room;
            _chainSeq = events.Seq;
            _chain = events is { All: { } all, Moves: { } moves } ? new EventChain(all, moves, events.Count, events.MoveCount, events.Broken) : null;
            _endDigest = EventDigest.Parse(events.End);
        }
    }

    /// <summary>A numbered event's data is {"l":[{"i":seq}, payload]}: the number and the payload's bytes.</summary>
    private static bool TrySequenced(ReadOnlySpan<byte> data, out int seq, out ReadOnlySpan<byte> payload)
    {
        seq = 0;
        payload = default;
        var r = new Utf8JsonReader(data);
        if (!(r.Read() && r.TokenType == JsonTokenType.StartObject && r.Read() && r.ValueTextEquals("l"u8)
            && r.Read() && r.TokenType == JsonTokenType.StartArray
            && r.Read() && r.TokenType == JsonTokenType.StartObject && r.Read() && r.ValueTextEquals("i"u8)
            && r.Read() && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out seq) && seq > 0
            && r.Read() && r.TokenType == JsonTokenType.EndObject && r.Read()))
        {
            return false;
        }
        var start = (int)r.TokenStartIndex;
        r.Skip();
        var end = (int)r.BytesConsumed;
        if (!r.Read() || r.TokenType != JsonTokenType.EndArray)
        {
            return false;
        }
        payload = data[start..end];
        return true;
    }
}
