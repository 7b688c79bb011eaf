using System.Data.Common;
using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Backend.Storage;

/// <summary>Versioned schema steps; each runs once, in its own transaction, on both databases.</summary>
internal static class Migrations
{
    private static readonly string[][] Steps =
    [
        [
            """
            CREATE TABLE accounts (
                account_id TEXT PRIMARY KEY,
                email TEXT UNIQUE,
                username TEXT UNIQUE,
                password_hash TEXT,
                custom_id_hash TEXT UNIQUE,
                device_id_hash TEXT UNIQUE,
                social_user_id TEXT UNIQUE,
                display_name TEXT,
                avatar_url TEXT,
                created_ms BIGINT NOT NULL,
                last_login_ms BIGINT NOT NULL)
            """,
            "CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL, created_ms BIGINT NOT NULL, expires_ms BIGINT NOT NULL)",
            "CREATE INDEX sessions_account ON sessions (account_id)",
            "CREATE TABLE player_data (account_id TEXT NOT NULL, data_key TEXT NOT NULL, data_value TEXT NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (account_id, data_key))",
            "CREATE TABLE title_data (data_key TEXT PRIMARY KEY, data_value TEXT NOT NULL)",
            "CREATE TABLE statistics (account_id TEXT NOT NULL, stat_name TEXT NOT NULL, stat_value INTEGER NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (account_id, stat_name))",
            "CREATE INDEX statistics_rank ON statistics (stat_name, stat_value, account_id)",
            "CREATE TABLE player_choices (account_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, city TEXT NOT NULL, selected_team TEXT NOT NULL, updated_ms BIGINT NOT NULL)",
            "CREATE TABLE device_tokens (social_user_id TEXT NOT NULL, device_token TEXT NOT NULL, account_id TEXT NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (social_user_id, device_token))",
            "CREATE TABLE notifications (notification_id TEXT PRIMARY KEY, sender_social_id TEXT NOT NULL, receiver_social_id TEXT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL, room_id TEXT NOT NULL, created_ms BIGINT NOT NULL, delivered_ms BIGINT)",
            "CREATE INDEX notifications_receiver ON notifications (receiver_social_id, delivered_ms)",
            "CREATE TABLE analytics_events (event_id TEXT PRIMARY KEY, account_id TEXT NOT NULL, event_name TEXT NOT NULL, parameters TEXT NOT NULL, created_ms BIGINT NOT NULL)",
            "CREATE TABLE social_users (user_id TEXT PRIMARY KEY, login_name TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL, first_name TEXT NOT NULL, created_ms BIGINT NOT NULL)",
            "CREATE TABLE social_tokens (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, permissions TEXT NOT NULL, expires_ms BIGINT NOT NULL)",
        ],
        [
            "CREATE TABLE purchase_receipts (transaction_id TEXT PRIMARY KEY, account_id TEXT NOT NULL, product_id TEXT NOT NULL, redeemed_ms BIGINT NOT NULL)",
            "CREATE INDEX purchase_receipts_account ON purchase_receipts (account_id)",
        ],
        // User names compare by their case-folded confusable skeleton; the code step below fills it in.
        ["ALTER TABLE accounts ADD COLUMN username_key TEXT"],
        ["CREATE UNIQUE INDEX accounts_name_skeleton ON accounts (username_key)"],
        // The wallet the back-end vouches for; the code step below opens it from each saved record.
        [
            "CREATE TABLE wallets (account_id TEXT PRIMARY KEY, coins BIGINT NOT NULL, lives INTEGER NOT NULL, plus_one INTEGER NOT NULL, boomerang INTEGER NOT NULL, shield INTEGER NOT NULL, wins INTEGER NOT NULL, matches INTEGER NOT NULL, updated_ms BIGINT NOT NULL)",
            "CREATE TABLE wallet_bookings (account_id TEXT NOT NULL, booking_id TEXT NOT NULL, reason TEXT NOT NULL, reference TEXT, coins INTEGER NOT NULL, lives INTEGER NOT NULL, plus_one INTEGER NOT NULL, boomerang INTEGER NOT NULL, shield INTEGER NOT NULL, wins INTEGER NOT NULL, matches INTEGER NOT NULL, settled_by TEXT, created_ms BIGINT NOT NULL, PRIMARY KEY (account_id, booking_id))",
            "CREATE UNIQUE INDEX wallet_bookings_once ON wallet_bookings (account_id, reason, reference) WHERE reason IN ('Prize', 'Purchase')",
            "CREATE INDEX wallet_bookings_reference ON wallet_bookings (account_id, reference)",
            "CREATE TABLE match_records (match_id TEXT PRIMARY KEY, room TEXT NOT NULL, player1 TEXT NOT NULL, player2 TEXT NOT NULL, final_state TEXT NOT NULL, winners TEXT NOT NULL, outcome TEXT NOT NULL, recorded_ms BIGINT NOT NULL)",
            "CREATE INDEX match_records_player1 ON match_records (player1, recorded_ms)",
            "CREATE INDEX match_records_player2 ON match_records (player2, recorded_ms)",
        ],
        // Who a room paired for a match, and the records its players kept under a short code
        // (if not there already: a database brought back to an older version keeps its newer tables).
        [
            "CREATE TABLE IF NOT EXISTS match_pairings (room TEXT NOT NULL, paired_ms BIGINT NOT NULL, account_id TEXT NOT NULL, PRIMARY KEY (room, paired_ms, account_id))",
            "CREATE INDEX IF NOT EXISTS match_pairings_account ON match_pairings (room, account_id, paired_ms)",
            "CREATE TABLE IF NOT EXISTS replays (code TEXT PRIMARY KEY, room TEXT NOT NULL, paired_ms BIGINT NOT NULL, uploader TEXT NOT NULL, record TEXT NOT NULL, created_ms BIGINT NOT NULL)",
            "CREATE UNIQUE INDEX IF NOT EXISTS replays_match ON replays (room, paired_ms, uploader)",
        ],
        // What the room saw each player send, kept with the match's end, and the one record kept of
        // each match (tables of their own, so the step runs again on a database brought back to an older version).
        [
            "CREATE TABLE IF NOT EXISTS match_events (match_id TEXT PRIMARY KEY, events1 TEXT, events2 TEXT)",
            "CREATE TABLE IF NOT EXISTS replay_matches (match_id TEXT PRIMARY KEY, code TEXT NOT NULL)",
            "DROP INDEX IF EXISTS replays_match",
            "CREATE INDEX IF NOT EXISTS match_records_room ON match_records (room, recorded_ms)",
        ],
        // The dice of the matches against the computer: the seed each stake drew, and each roll handed out.
        [
            "CREATE TABLE IF NOT EXISTS computer_matches (account_id TEXT NOT NULL, reference TEXT NOT NULL, seed TEXT NOT NULL, scene_seed TEXT, created_ms BIGINT NOT NULL, sealed_ms BIGINT, PRIMARY KEY (account_id, reference))",
            "CREATE TABLE IF NOT EXISTS computer_match_rolls (account_id TEXT NOT NULL, reference TEXT NOT NULL, player INTEGER NOT NULL, n INTEGER NOT NULL, frame INTEGER NOT NULL, steps INTEGER NOT NULL, chain TEXT NOT NULL, handed_ms BIGINT NOT NULL, PRIMARY KEY (account_id, reference, player, n))",
        ],
    ];

    // Steps that need code, run after the statements of their version and in its transaction.
    private static readonly Dictionary<int, Func<DbConnection, DbTransaction, Task>> CodeSteps = new()
    {
        [3] = FillUsernameKeysAsync,
        [5] = Wallet.WalletLedger.OpenFromRecordsAsync,
    };

    public static int Latest => Steps.Length;

    public static async Task ApplyAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await Sql.ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = Convert.ToInt32(await Sql.ScalarAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0);
        for (var version = current + 1; version <= Steps.Length; version++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            foreach (var statement in Steps[version - 1])
            {
                await Sql.ExecuteAsync(connection, transaction, statement);
            }
            if (CodeSteps.TryGetValue(version, out var code))
            {
                await code(connection, transaction);
            }
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", version));
            await transaction.CommitAsync(cancellationToken);
        }
    }

    /// <summary>
    /// Keys for the accounts made before names were compared this way. Where two old names share a
    /// key, the older account keeps it and the other none: both still sign in (by e-mail), and no
    /// new account can take either name.
    /// </summary>
    private static async Task FillUsernameKeysAsync(DbConnection connection, DbTransaction transaction)
    {
        var rows = await Sql.ListAsync(connection, transaction, "SELECT account_id, username FROM accounts WHERE username IS NOT NULL ORDER BY created_ms, account_id",
            r => (Id: r.GetString(0), Name: r.GetString(1)));
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, name) in rows)
        {
            var key = NameRules.UsernameKey(NameRules.Normalize(name) ?? name);
            if (taken.Add(key))
            {
                await Sql.ExecuteAsync(connection, transaction, "UPDATE accounts SET username_key = @k WHERE account_id = @id", ("@k", key), ("@id", id));
            }
        }
    }
}
