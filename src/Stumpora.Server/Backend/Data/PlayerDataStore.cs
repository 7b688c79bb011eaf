/*
 * Stores each player's key/value pairs in the player_data table, one row per account and key. A
 * read returns the account's whole set in one dictionary. An update first checks the pairs without
 * touching the database, then applies them in one write transaction, where the rules that depend
 * on stored rows are tested last. A refusal is a thrown BackendException, and inside the
 * transaction it undoes the pairs already written.
 */
using System.Text;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Data;

/// <summary>Per-player key/value data; every call names its account from the session, never from the request.</summary>
public sealed class PlayerDataStore(Database database, TimeProvider clock, BackendOptions options)
{
    public async Task<Dictionary<string, string>> GetAsync(string accountId)
    {
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT data_key, data_value FROM player_data WHERE account_id = @a",
            r => (r.GetString(0), r.GetString(1)), ("@a", accountId)));
        // Account and key are the table's conflict target, so no key comes twice and ToDictionary
        // cannot throw on a duplicate. A player without rows gets an empty dictionary.
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>Writes all pairs or none; a null value removes its key. Answers after the commit.</summary>
    public Task UpdateAsync(string accountId, IReadOnlyDictionary<string, string?> pairs)
    {
        // This method is not async, so a refusal here is thrown straight to the caller, before a
        // task exists or a transaction opens.
        Check(pairs);
        // Taken once, so all the pairs of a call carry the same updated_ms.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return database.WriteAsync(async (c, t) =>
        {
            foreach (var (key, value) in pairs)
            {
                if (value is null)
                {
                    // Removing a key that is not stored touches no row and is not an error.
                    await Sql.ExecuteAsync(c, t, "DELETE FROM player_data WHERE account_id = @a AND data_key = @k", ("@a", accountId), ("@k", key));
                    continue;
                }
                await Sql.ExecuteAsync(c, t,
                    "INSERT INTO player_data (account_id, data_key, data_value, updated_ms) VALUES (@a, @k, @v, @now) " +
                    "ON CONFLICT (account_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_ms = excluded.updated_ms",
                    ("@a", accountId), ("@k", key), ("@v", value), ("@now", now));
                // Runs after the upsert but in the same transaction, so a record that fails the
                // check is rolled back with the rest.
                if (key == Wallet.WalletLedger.RecordKey)
                {
                    // The record may say what the wallet booked, nothing else.
                    await Wallet.WalletStore.CheckRecordAsync(c, t, accountId, value, now);
                }
            }
            // Counted after the loop, so removals make room for additions in the same call. With a
            // limit of 10 and 10 keys stored, removing one and adding one passes, while adding one
            // alone gives 11 and is refused.
            var count = Convert.ToInt64(await Sql.ScalarAsync(c, t, "SELECT COUNT(*) FROM player_data WHERE account_id = @a", ("@a", accountId)) ?? 0);
            if (count > options.MaxDataKeys)
            {
                throw BackendException.Invalid("Data limit exceeded", $"Data: at most {options.MaxDataKeys} keys per player.");
            }
            return 0;
        }, partition: accountId);
    }

    private void Check(IReadOnlyDictionary<string, string?> pairs)
    {
        if (pairs.Count == 0)
        {
            throw BackendException.Invalid("Invalid input parameters", "Data: give at least one key.");
        }
        // Bounds one request, removals included; the total stored is checked in UpdateAsync.
        if (pairs.Count > options.MaxDataKeys)
        {
            throw BackendException.Invalid("Data limit exceeded", $"Data: at most {options.MaxDataKeys} keys per player.");
        }
        foreach (var (key, value) in pairs)
        {
            // Length counts UTF-16 units. With surrogates refused, each unit is one whole
            // character, so an emoji outside the basic plane cannot be part of a key.
            if (key.Length == 0 || key.Length > options.MaxDataKeyLength || key.Any(char.IsControl) || key.Any(char.IsSurrogate))
            {
                throw BackendException.Invalid("Invalid input parameters", $"Data: keys are 1 to {options.MaxDataKeyLength} printable characters.");
            }
            if (value is not null)
            {
                InputRules.Storable("Data", value);
            }
            // The limit is in UTF-8 bytes, not characters: 600 letters "é" count as 1200. A value
            // of exactly the limit passes.
            if (value is not null && Encoding.UTF8.GetByteCount(value) > options.MaxDataValueBytes)
            {
                throw BackendException.Invalid("Data limit exceeded", $"Data: the value of \"{key}\" is over {options.MaxDataValueBytes} bytes.");
            }
        }
    }
}
