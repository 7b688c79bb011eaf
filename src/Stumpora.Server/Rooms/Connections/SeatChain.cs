using System.Text.Json;
using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// One seat's digest of its numbered match events in one room, folded from the relayed frames as
/// they pass: each number once (a re-send is skipped), a skipped number breaks it, and the player's
/// own end of the match (event 18) closes it. Not thread-safe: its holder locks.
/// </summary>
internal sealed class SeatChain
{
    private EventChain? _chain;
    private string? _room;
    private int _seq;
    private EventDigest? _end;

    private static ReadOnlySpan<byte> DataKey => "\"data\":"u8;

    /// <summary>Folds a relayed event frame in, from the canonical data it carries.</summary>
    public void Fold(string room, int code, ReadOnlySpan<byte> frame)
    {
        if (_room != room)
        {
            (_room, _seq, _chain, _end) = (room, 0, null, null);
        }
        var at = frame.IndexOf(DataKey);
        if (at < 0 || !TrySequenced(frame[(at + DataKey.Length)..^1], out var seq, out var payload) || seq <= _seq)
        {
            return; // not a numbered event, or one sent again
        }
        _chain ??= new EventChain();
        if (seq != _seq + 1)
        {
            _chain.Break();
        }
        _seq = seq;
        _chain.Add(code, payload);
        if (code == Protocol.MatchEventCode.GameComplete)
        {
            (_end, _chain) = (_chain.Digest(), null);
        }
    }

    /// <summary>Where the digest stands in <paramref name="room"/>, to carry it on elsewhere; none for another room.</summary>
    public SeatEvents? Snapshot(string room)
    {
        if (_room != room)
        {
            return null;
        }
        (byte[]? all, byte[]? moves) = _chain is { } chain ? chain.Hashes() : (null, null);
        return new SeatEvents(_seq, all, moves, _chain?.Count ?? 0, _chain?.MoveCount ?? 0, _chain?.Broken ?? false, _end?.ToText());
    }

    /// <summary>As <see cref="Snapshot"/>, and lets go of it.</summary>
    public SeatEvents? HandOver(string room)
    {
        var events = Snapshot(room);
        if (events is not null)
        {
            (_room, _seq, _chain, _end) = (null, 0, null, null);
        }
        return events;
    }

    /// <summary>Goes on from a digest carried here; false, changing nothing, when this one already counts in that room.</summary>
    public bool TakeOver(string room, SeatEvents? events)
    {
        if (_room == room || events is null)
        {
            return false;
        }
        _room = room;
        _seq = events.Seq;
        _chain = events is { All: { } all, Moves: { } moves } ? new EventChain(all, moves, events.Count, events.MoveCount, events.Broken) : null;
        _end = EventDigest.Parse(events.End);
        return true;
    }

    /// <summary>The closed digest of the seat's end of the match in <paramref name="room"/>, as text; "" when none.</summary>
    public string EndText(string room) => _room == room ? _end?.ToText() ?? "" : "";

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
