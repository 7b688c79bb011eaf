using System.Data.Common;
using System.Text.Json;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>The wallet's rows, read and written inside a caller's transaction.</summary>
internal static class WalletLedger
{
    /// <summary>Key of the player record in per-player data.</summary>
    public const string RecordKey = "KeyPlayerData";

    /// <summary>The analytics event each booking writes.</summary>
    public const string AnalyticsEvent = "WalletBooked";

    private const string Columns = "coins, lives, plus_one, boomerang, shield, wins, matches";

    /// <summary>The account's balances; an account without a wallet yet gets a new account's.</summary>
    public static async Task<WalletBalances> EnsureAsync(DbConnection c, DbTransaction t, string accountId, long now)
    {
        if (await ReadAsync(c, t, accountId) is { } found)
        {
            return found;
        }
        await WriteAsync(c, t, accountId, WalletBalances.NewAccount, now);
        return WalletBalances.NewAccount;
    }

    public static async Task<WalletBalances?> ReadAsync(DbConnection c, DbTransaction? t, string accountId)
    {
        var rows = await Sql.ListAsync(c, t, $"SELECT {Columns} FROM wallets WHERE account_id = @a",
            r => new WalletBalances((int)r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6)), ("@a", accountId));
        return rows.Count == 0 ? null : rows[0];
    }

    public static Task WriteAsync(DbConnection c, DbTransaction t, string accountId, WalletBalances b, long now) =>
        Sql.ExecuteAsync(c, t,
            $"INSERT INTO wallets (account_id, {Columns}, updated_ms) VALUES (@a, @c, @l, @p, @b, @s, @w, @m, @now) " +
            "ON CONFLICT (account_id) DO UPDATE SET coins = excluded.coins, lives = excluded.lives, plus_one = excluded.plus_one, " +
            "boomerang = excluded.boomerang, shield = excluded.shield, wins = excluded.wins, matches = excluded.matches, updated_ms = excluded.updated_ms",
            ("@a", accountId), ("@c", (long)b.Coins), ("@l", b.Lives), ("@p", b.PlusOne), ("@b", b.Boomerang), ("@s", b.Shield), ("@w", b.Wins), ("@m", b.Matches), ("@now", now));

    /// <summary>Keeps the booking (the record of why the balances moved) with the account's new balances.</summary>
    public static async Task BookAsync(DbConnection c, DbTransaction t, string accountId, WalletBooking booking, WalletBalances next, long now)
    {
        var d = booking.Change;
        await Sql.ExecuteAsync(c, t,
            $"INSERT INTO wallet_bookings (account_id, booking_id, reason, reference, {Columns}, created_ms) VALUES (@a, @id, @r, @ref, @c, @l, @p, @b, @s, @w, @m, @now)",
            ("@a", accountId), ("@id", booking.Id), ("@r", booking.Reason.ToString()), ("@ref", booking.Reference), ("@c", d.Coins), ("@l", d.Lives),
            ("@p", d.PlusOne), ("@b", d.Boomerang), ("@s", d.Shield), ("@w", d.Wins), ("@m", d.Matches), ("@now", now));
        await WriteAsync(c, t, accountId, next, now);
        // The analytics event is written in the same transaction, so it can never tell another story.
        var parameters = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["reason"] = booking.Reason.ToString(),
            ["reference"] = booking.Reference ?? "",
            ["change"] = d.ToString(),
        });
        await Sql.ExecuteAsync(c, t, "INSERT INTO analytics_events (event_id, account_id, event_name, parameters, created_ms) VALUES (@id, @a, @n, @p, @now)",
            ("@id", Security.Tickets.NewId()), ("@a", accountId), ("@n", AnalyticsEvent), ("@p", parameters), ("@now", now));
    }

    public static async Task<bool> HasBookingAsync(DbConnection c, DbTransaction? t, string accountId, string bookingId) =>
        await Sql.ScalarAsync(c, t, "SELECT 1 FROM wallet_bookings WHERE account_id = @a AND booking_id = @id", ("@a", accountId), ("@id", bookingId)) is not null;

    /// <summary>
    /// The balances a saved player record claims, a member it lacks taken from <paramref name="otherwise"/>
    /// (a record without a member claims nothing of it); null when the text is not a record.
    /// </summary>
    public static WalletBalances? FromRecord(string text, WalletBalances otherwise)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var root = doc.RootElement;
            // A member that is there but not a whole number claims an impossible -1, so it never matches.
            int Int(string name, int fallback) => !root.TryGetProperty(name, out var v) ? fallback : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : -1;
            var o = otherwise;
            return new WalletBalances(Int("player_TotalCoins_Save", o.Coins), Int("playerlife_Save", o.Lives), Int("plusOne_Save", o.PlusOne), Int("boomerang_Save", o.Boomerang),
                Int("out_Notout_Save", o.Shield), Int("totalWins_Save", o.Wins), Int("totalMatches_Save", o.Matches));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens the wallet of every account that saved a record before the back-end kept one: it starts
    /// from what that record says (kept within the wallet's ranges), as the game showed it.
    /// </summary>
    public static async Task OpenFromRecordsAsync(DbConnection c, DbTransaction t)
    {
        var records = await Sql.ListAsync(c, t, "SELECT account_id, data_value FROM player_data WHERE data_key = @k",
            r => (Account: r.GetString(0), Text: r.GetString(1)), ("@k", RecordKey));
        foreach (var (account, text) in records)
        {
            if (FromRecord(text, WalletBalances.NewAccount) is { } b)
            {
                var kept = new WalletBalances(Math.Max(0, b.Coins), Math.Clamp(b.Lives, 0, WalletBalances.MaxLives), Math.Max(0, b.PlusOne),
                    Math.Max(0, b.Boomerang), Math.Max(0, b.Shield), Math.Max(0, b.Wins), Math.Max(0, b.Matches));
                await WriteAsync(c, t, account, kept, 0);
            }
        }
    }
}
