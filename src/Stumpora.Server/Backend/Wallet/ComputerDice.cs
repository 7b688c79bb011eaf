using System.Data.Common;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>
/// The dice of the matches against the computer that the back-end vouches for. The stake draws the
/// match's secret seed; the game gets its commitment, then each roll's key as the roll happens, and
/// only after naming the steps it had recorded by then (their <see cref="StepChain"/> link), so it
/// never sees a roll before the choices that came before it are fixed. The seed is revealed once the
/// game asks for it, and from then on no key is handed out.
/// </summary>
public sealed class ComputerDice(Database database, TimeProvider clock, WalletOptions options)
{
    /// <summary>Draws the seed of a match against the computer, inside the stake's transaction (a stake sent again keeps its seed).</summary>
    internal static Task OpenAsync(DbConnection c, DbTransaction t, string accountId, string reference, long now) =>
        Sql.ExecuteAsync(c, t,
            "INSERT INTO computer_matches (account_id, reference, seed, created_ms) VALUES (@a, @r, @s, @now) ON CONFLICT (account_id, reference) DO NOTHING",
            ("@a", accountId), ("@r", reference), ("@s", Convert.ToHexString(DiceStream.NewSeed())), ("@now", now));

    /// <summary>
    /// The commitment to the match's seed (SHA-256), published before its first roll. The first ask
    /// names the seed of the game's match scene (the computer's thinking, the cards), fixed so before
    /// anything of the dice is known: a record of the match must have been played from it.
    /// </summary>
    public async Task<byte[]> CommitmentAsync(string accountId, string reference, ulong? scene)
    {
        var match = Open(await database.ReadAsync(c => ReadAsync(c, null, accountId, reference)));
        if (scene is { } named && match.SceneSeed is null)
        {
            await database.WriteAsync(
                (c, t) => Sql.ExecuteAsync(c, t, "UPDATE computer_matches SET scene_seed = @s WHERE account_id = @a AND reference = @r AND scene_seed IS NULL",
                    ("@s", named.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("@a", accountId), ("@r", reference)),
                partition: accountId);
        }
        return DiceStream.Commit(match.Seed);
    }

    /// <summary>
    /// The key of player <paramref name="roll"/>.Player's roll <paramref name="roll"/>.N, kept with
    /// the steps the game names. The same roll asked again with the same steps gets the same key;
    /// with other steps it is refused, as it would let the game try other choices against a known roll.
    /// </summary>
    public async Task<byte[]> KeyAsync(string accountId, string reference, VouchedRoll roll)
    {
        if (roll.Player is not (1 or 2) || roll.N is < 0 or >= VouchedRoll.MaxRollsPerPlayer || roll.Frame < 0 || roll.Steps is < 0 or > MatchReplay.MaxSteps || roll.Chain.Length != 32)
        {
            throw WalletRefusal.Invalid($"player 1 or 2, a roll below {VouchedRoll.MaxRollsPerPlayer}, a frame, up to {MatchReplay.MaxSteps} steps and their 32-byte link.");
        }
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async (c, t) =>
        {
            var match = Open(await ReadAsync(c, t, accountId, reference));
            if (match.SceneSeed is null)
            {
                throw WalletRefusal.Unexplained("the match's scene seed was not named with its commitment.");
            }
            if (match.SealedMs is not null)
            {
                throw WalletRefusal.Unexplained("this match's seed is revealed: it has no more rolls.");
            }
            var handed = await RollsAsync(c, t, accountId, reference);
            var key = DiceStream.RollKey(match.Seed, VouchedRoll.StreamRoll(roll.Player, roll.N));
            if (handed.FirstOrDefault(h => h.Player == roll.Player && h.N == roll.N) is { } before)
            {
                return before.Frame == roll.Frame && before.Steps == roll.Steps && before.Chain.AsSpan().SequenceEqual(roll.Chain)
                    ? key
                    : throw WalletRefusal.Unexplained("this roll was handed out after other steps.");
            }
            if (roll.N > 0 && !handed.Any(h => h.Player == roll.Player && h.N == roll.N - 1))
            {
                throw WalletRefusal.Unexplained("a player's rolls are handed out in order.");
            }
            if (handed.Any(h => h.Frame > roll.Frame || h.Steps > roll.Steps))
            {
                throw WalletRefusal.Unexplained("a roll is asked for after the rolls before it, not before.");
            }
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO computer_match_rolls (account_id, reference, player, n, frame, steps, chain, handed_ms) VALUES (@a, @r, @p, @n, @f, @s, @c, @now)",
                ("@a", accountId), ("@r", reference), ("@p", roll.Player), ("@n", roll.N), ("@f", roll.Frame), ("@s", roll.Steps), ("@c", Convert.ToHexString(roll.Chain)), ("@now", now));
            return key;
        }, partition: accountId);
    }

    /// <summary>Reveals the match's seed, so the game can check every roll; no key is handed out after it.</summary>
    public async Task<byte[]> RevealAsync(string accountId, string reference)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async (c, t) =>
        {
            var match = Open(await ReadAsync(c, t, accountId, reference));
            await Sql.ExecuteAsync(c, t, "UPDATE computer_matches SET sealed_ms = @now WHERE account_id = @a AND reference = @r AND sealed_ms IS NULL",
                ("@now", now), ("@a", accountId), ("@r", reference));
            return match.Seed;
        }, partition: accountId);
    }

    /// <summary>The seed and the rolls handed out, for checking a prize's record; null when this player staked no such match.</summary>
    public Task<(byte[] Seed, ulong Scene, List<VouchedRoll> Rolls)?> ForCheckAsync(string accountId, string reference) =>
        database.ReadAsync<(byte[] Seed, ulong Scene, List<VouchedRoll> Rolls)?>(async c =>
            await ReadAsync(c, null, accountId, reference) is { SceneSeed: { } scene } match ? (match.Seed, scene, await RollsAsync(c, null, accountId, reference)) : null);

    private Match Open(Match? match) =>
        match is { } m && clock.GetUtcNow().ToUnixTimeMilliseconds() - m.CreatedMs <= (long)options.MatchLifetime.TotalMilliseconds
            ? m
            : throw new BackendException(StatusCodes.Status404NotFound, "Match not found", "Reference: no open match against the computer of this player's by that name.");

    private static async Task<Match?> ReadAsync(DbConnection c, DbTransaction? t, string accountId, string reference)
    {
        var rows = await Sql.ListAsync(c, t, "SELECT seed, created_ms, sealed_ms, scene_seed FROM computer_matches WHERE account_id = @a AND reference = @r",
            r => new Match(Convert.FromHexString(r.GetString(0)), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt64(2),
                r.IsDBNull(3) ? null : ulong.Parse(r.GetString(3), System.Globalization.CultureInfo.InvariantCulture)), ("@a", accountId), ("@r", reference));
        return rows.Count == 0 ? null : rows[0];
    }

    private static Task<List<VouchedRoll>> RollsAsync(DbConnection c, DbTransaction? t, string accountId, string reference) =>
        Sql.ListAsync(c, t, "SELECT player, n, frame, steps, chain FROM computer_match_rolls WHERE account_id = @a AND reference = @r ORDER BY steps, frame",
            r => new VouchedRoll(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), Convert.FromHexString(r.GetString(4))), ("@a", accountId), ("@r", reference));

    private sealed record Match(byte[] Seed, long CreatedMs, long? SealedMs, ulong? SceneSeed);
}
