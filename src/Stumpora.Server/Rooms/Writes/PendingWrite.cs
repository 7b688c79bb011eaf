using System.Text.Json;
using Stumpora.Protocol;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Writes;

/// <summary>
/// A write to the back-end that a room has decided on (who was paired, how a match ended), as the
/// outbox keeps it until the back-end confirms it. It carries the moment it was decided, so a write
/// sent again later books what it would have booked then.
/// </summary>
public sealed record PendingWrite(
    string Id,
    string Kind,
    string Room,
    string[] Accounts,
    long AtMs,
    string? MatchId = null,
    int[]? State = null,
    string? Outcome = null,
    int[]? Winners = null,
    string? Events1 = null,
    string? Events2 = null)
{
    public const string PairingKind = "pairing";

    public const string MatchEndKind = "match-end";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static PendingWrite Pairing(string room, IReadOnlyList<string> accounts, DateTimeOffset at) =>
        new(NewId(), PairingKind, room, [.. accounts], at.ToUnixTimeMilliseconds());

    public static PendingWrite MatchEnd(OnlineMatchRecord record, DateTimeOffset at) =>
        new(NewId(), MatchEndKind, record.Room, [record.Player1, record.Player2], at.ToUnixTimeMilliseconds(), record.MatchId,
            [.. record.State.ToWire().Cast<int>()], record.Outcome, record.Winners, record.Events1?.ToText(), record.Events2?.ToText());

    /// <summary>What the log calls it.</summary>
    public string What => Kind == PairingKind ? $"The pairing of room {Room}" : $"The record of match {MatchId}";

    public DateTimeOffset At => DateTimeOffset.FromUnixTimeMilliseconds(AtMs);

    /// <summary>The match end as the back-end books it; null for a pairing or a damaged entry.</summary>
    public OnlineMatchRecord? ToRecord()
    {
        if (Kind != MatchEndKind || MatchId is null || Outcome is null || Winners is null || Accounts.Length != 2
            || MatchState.FromWire(State?.Cast<object?>().ToArray()) is not { } state)
        {
            return null;
        }
        return new OnlineMatchRecord(MatchId, Room, Accounts[0], Accounts[1], state, Outcome, Winners, EventDigest.Parse(Events1), EventDigest.Parse(Events2), AtMs);
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    /// <summary>Null for bytes that are not a whole entry of a known kind.</summary>
    public static PendingWrite? FromJson(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var write = JsonSerializer.Deserialize<PendingWrite>(bytes, Json);
            var whole = write is { Id.Length: > 0, Room: not null, Accounts: not null }
                && (write.Kind == PairingKind || (write.Kind == MatchEndKind && write.ToRecord() is not null));
            return whole ? write : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The id names the outbox's file: the server makes it, never a client.</summary>
    public static bool IsId(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);

    private static string NewId() => Guid.NewGuid().ToString("N");
}
