using System.Security.Cryptography;
using Stumpora.Protocol;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Replays;

/// <summary>
/// The online matches' records: the rooms' pairings (who played), and the records their players
/// uploaded, checked against what the room relayed, each under a short code that anyone may open.
/// </summary>
public sealed class ReplayArchive(Database database, TimeProvider time) : IMatchPairings
{
    /// <summary>Eight letters of an alphabet without look-alikes: 40 bits, far beyond guessing at the fetch limit.</summary>
    public const int CodeLength = 8;

    public const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>How long after its pairing a match's record may still be uploaded.</summary>
    public static readonly TimeSpan UploadWindow = TimeSpan.FromDays(1);

    public Task RecordAsync(string room, IReadOnlyList<string> accountIds) => RecordAsync(room, accountIds, time.GetUtcNow());

    public Task RecordAsync(string room, IReadOnlyList<string> accountIds, DateTimeOffset pairedAt)
    {
        var now = pairedAt.ToUnixTimeMilliseconds();
        return database.WriteAsync(async (c, t) =>
        {
            foreach (var account in accountIds.Distinct(StringComparer.Ordinal))
            {
                await Sql.ExecuteAsync(c, t, "INSERT INTO match_pairings (room, paired_ms, account_id) VALUES (@r, @p, @a) ON CONFLICT DO NOTHING",
                    ("@r", room), ("@p", now), ("@a", account));
            }
            return 0;
        });
    }

    /// <summary>
    /// Keeps <paramref name="record"/> when it tells the match the room service relayed: the same
    /// events and the final state both devices agreed on. One record per match: a second upload of
    /// the same match, by either player, gets the first one's code.
    /// </summary>
    public async Task<string> UploadAsync(string accountId, MatchReplay record, byte[] file)
    {
        var since = time.GetUtcNow().Subtract(UploadWindow).ToUnixTimeMilliseconds();
        // A pairing whose write was given up leaves the match's end, which names its players as well.
        var paired = await database.ReadAsync(async c =>
            await Sql.ScalarAsync(c, null, "SELECT MAX(paired_ms) FROM match_pairings WHERE room = @r AND account_id = @a AND paired_ms >= @s",
                ("@r", record.Room), ("@a", accountId), ("@s", since)) is long ms ? (object?)ms
            : await Sql.ScalarAsync(c, null, "SELECT MIN(recorded_ms) FROM match_records WHERE room = @r AND (player1 = @a OR player2 = @a) AND recorded_ms >= @s",
                ("@r", record.Room), ("@a", accountId), ("@s", since)));
        if (paired is null or DBNull)
        {
            // The same answer whether the room had other players or none: it tells a stranger nothing of the room.
            throw new BackendException(StatusCodes.Status403Forbidden, "Forbidden", "Record: this server knows of no match of yours in this room.");
        }
        var pairedMs = Convert.ToInt64(paired, System.Globalization.CultureInfo.InvariantCulture);
        var matchId = await VouchedMatchAsync(accountId, record, since);
        var code = NewCode();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async (c, t) =>
        {
            var first = await Sql.ExecuteAsync(c, t, "INSERT INTO replay_matches (match_id, code) VALUES (@m, @c) ON CONFLICT (match_id) DO NOTHING", ("@m", matchId), ("@c", code));
            if (first == 1)
            {
                await Sql.ExecuteAsync(c, t,
                    "INSERT INTO replays (code, room, paired_ms, uploader, record, created_ms) VALUES (@c, @r, @p, @u, @d, @n)",
                    ("@c", code), ("@r", record.Room), ("@p", pairedMs), ("@u", accountId), ("@d", Convert.ToBase64String(file)), ("@n", now));
            }
            var kept = await Sql.ScalarAsync(c, t, "SELECT code FROM replay_matches WHERE match_id = @m", ("@m", matchId));
            return (string)kept!;
        });
    }

    /// <summary>The room's record of the uploader's match that <paramref name="record"/> agrees with; a 409 saying what differs when none does.</summary>
    private async Task<string> VouchedMatchAsync(string accountId, MatchReplay record, long since)
    {
        var matches = await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT m.match_id, m.player1, m.final_state, m.outcome, e.events1, e.events2 FROM match_records m LEFT JOIN match_events e ON e.match_id = m.match_id " +
            "WHERE m.room = @r AND (m.player1 = @a OR m.player2 = @a) AND m.recorded_ms >= @s ORDER BY m.recorded_ms DESC",
            r => new RoomRecord(r.GetString(0), r.GetString(1) == accountId ? 1 : 2, r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5)),
            ("@r", record.Room), ("@a", accountId), ("@s", since)));
        if (matches.Count == 0)
        {
            throw Disagrees("Match not ended", "Record: the room has not recorded the end of this match yet.");
        }
        var (opponent, ownMoves) = ReplayCheck.Digests(record);
        var unvouched = false;
        foreach (var match in matches)
        {
            var own = EventDigest.Parse(match.Seat == 1 ? match.Events1 : match.Events2);
            var theirs = EventDigest.Parse(match.Seat == 1 ? match.Events2 : match.Events1);
            if (own is not { Complete: true } || theirs is not { Complete: true })
            {
                unvouched = true;
                continue;
            }
            if (record.LocalPlayerNo != match.Seat || theirs.All != opponent.All || theirs.Count != opponent.Count)
            {
                continue;
            }
            if (match.Outcome != "agreed")
            {
                throw Disagrees("Record not vouched", "Record: the two devices did not agree on this match's end, so the room vouches for no record of it.");
            }
            if (own.Moves != ownMoves.Moves || own.MoveCount != ownMoves.MoveCount)
            {
                throw Disagrees("Record does not agree", "Record: its own moves differ from those the room relayed in this match.");
            }
            if (record.Final is not { } final || string.Join(',', final.ToWire()) != match.FinalState)
            {
                throw Disagrees("Record does not agree", "Record: its final state differs from the one both devices agreed on.");
            }
            return match.MatchId;
        }
        throw unvouched && matches.Count == 1
            ? Disagrees("Record not vouched", "Record: the room did not see every event of this match (a connection was replaced during it), so it vouches for no record of it.")
            : Disagrees("Record does not agree", "Record: its events differ from those the room relayed in this match.");
    }

    private static BackendException Disagrees(string message, string detail) => new(StatusCodes.Status409Conflict, message, detail);

    private sealed record RoomRecord(string MatchId, int Seat, string FinalState, string Outcome, string? Events1, string? Events2);

    /// <summary>The record kept under <paramref name="code"/>, or null.</summary>
    public async Task<byte[]?> FetchAsync(string code)
    {
        var text = await database.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT record FROM replays WHERE code = @c", ("@c", code)));
        return text is string base64 ? Convert.FromBase64String(base64) : null;
    }

    public static bool IsCode(string? code) => code is { Length: CodeLength } && code.All(CodeAlphabet.Contains);

    private static string NewCode() => RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);
}
