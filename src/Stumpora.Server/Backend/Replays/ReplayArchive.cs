using System.Security.Cryptography;
using Stumpora.Protocol;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Replays;

/// <summary>
/// The online matches' records: the rooms' pairings (who played), and the records their players
/// uploaded, each under a short code that anyone may open.
/// </summary>
public sealed class ReplayArchive(Database database, TimeProvider time) : IMatchPairings
{
    /// <summary>Eight letters of an alphabet without look-alikes: 40 bits, far beyond guessing at the fetch limit.</summary>
    public const int CodeLength = 8;

    public const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>How long after its pairing a match's record may still be uploaded.</summary>
    public static readonly TimeSpan UploadWindow = TimeSpan.FromDays(1);

    public Task RecordAsync(string room, IReadOnlyList<string> accountIds)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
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

    /// <summary>Keeps <paramref name="record"/> of the uploader's latest match in its room; the code (the same again for the same match and player).</summary>
    public async Task<string> UploadAsync(string accountId, MatchReplay record, byte[] file)
    {
        var since = time.GetUtcNow().Subtract(UploadWindow).ToUnixTimeMilliseconds();
        var paired = await database.ReadAsync(c => Sql.ScalarAsync(c, null,
            "SELECT MAX(paired_ms) FROM match_pairings WHERE room = @r AND account_id = @a AND paired_ms >= @s",
            ("@r", record.Room), ("@a", accountId), ("@s", since)));
        if (paired is null or DBNull)
        {
            throw new BackendException(StatusCodes.Status403Forbidden, "Forbidden", "Record: only a player of this match may upload its record.");
        }
        var pairedMs = Convert.ToInt64(paired, System.Globalization.CultureInfo.InvariantCulture);
        var code = NewCode();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO replays (code, room, paired_ms, uploader, record, created_ms) VALUES (@c, @r, @p, @u, @d, @n) ON CONFLICT (room, paired_ms, uploader) DO NOTHING",
                ("@c", code), ("@r", record.Room), ("@p", pairedMs), ("@u", accountId), ("@d", Convert.ToBase64String(file)), ("@n", now));
            var kept = await Sql.ScalarAsync(c, t, "SELECT code FROM replays WHERE room = @r AND paired_ms = @p AND uploader = @u",
                ("@r", record.Room), ("@p", pairedMs), ("@u", accountId));
            return (string)kept!;
        });
    }

    /// <summary>The record kept under <paramref name="code"/>, or null.</summary>
    public async Task<byte[]?> FetchAsync(string code)
    {
        var text = await database.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT record FROM replays WHERE code = @c", ("@c", code)));
        return text is string base64 ? Convert.FromBase64String(base64) : null;
    }

    public static bool IsCode(string? code) => code is { Length: CodeLength } && code.All(CodeAlphabet.Contains);

    private static string NewCode() => RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);
}
