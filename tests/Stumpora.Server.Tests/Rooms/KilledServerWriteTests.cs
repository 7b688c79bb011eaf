/*
 * Proves that a match result survives the death of its server and is booked exactly once. A
 * separate SQLite connection holds the write lock while two players finish a match, so the
 * server's writes stay as files in its outbox folder, and then the server is killed. A second
 * server starts on the same database and data folder; once the lock is released, it must empty the
 * outbox into the tables. The order matters: the lock is taken only after the players have
 * connected and is kept across the kill and the restart.
 */
using Microsoft.Data.Sqlite;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A room's back-end writes outlive the server that made them: killed while the database would not take them, the next server books them once.</summary>
public sealed class KilledServerWriteTests
{
    [Fact]
    public async Task A_match_end_waiting_on_a_held_database_when_its_server_is_killed_is_booked_once_by_the_next_server()
    {
        var tickets = SignedTickets.Fresh();
        var data = Path.Combine(Path.GetTempPath(), "stumpora-killed-" + Guid.NewGuid().ToString("N"));
        var db = Path.Combine(data, "backend.db");
        var outbox = Path.Combine(data, "room-writes");
        // Both servers get these same settings, which is how the second one finds the outbox the
        // first left behind.
        string[] settings = ["--db", "sqlite:" + db, "--data-dir", data];
        string[] accounts = ["acct-one-" + Guid.NewGuid().ToString("N"), "acct-two-" + Guid.NewGuid().ToString("N")];
        try
        {
            string room;
            await using var holder = new SqliteConnection($"Data Source={db};Pooling=false");
            await using (var first = await ChildServer.StartAsync(tickets.Key, settings))
            {
                using var one = new TestPlayer(first.Rooms, tickets.Mint(accounts[0], "One"), "One");
                using var two = new TestPlayer(first.Rooms, tickets.Mint(accounts[1], "Two"), "Two");
                await Pump.Connect(one, two);
                // Another writer holds the database: every write of the server waits for it and then fails.
                await holder.OpenAsync();
                await using (var take = holder.CreateCommand())
                {
                    // IMMEDIATE takes SQLite's write lock at once instead of at the first write;
                    // readers can still count rows meanwhile.
                    take.CommandText = "BEGIN IMMEDIATE";
                    await take.ExecuteNonQueryAsync();
                }
                room = await AgreedEnd.PairAsync(one, two, "killed");
                AgreedEnd.Report(one, two);

                // The pairing and the match's end wait in the outbox while the database is held; then the server dies.
                var decided = DateTime.UtcNow;
                // Two files are expected, one for the pairing and one for the match's end. Both
                // clients are pumped while waiting, so that their reports keep moving.
                while (Entries(outbox) < 2 && DateTime.UtcNow - decided < TimeSpan.FromSeconds(5))
                {
                    await Pump.For(TimeSpan.FromMilliseconds(20), one, two);
                }
                await first.KillAsync();
            }
            // Nothing was booked before the kill, so a record found later can only come from the
            // next server.
            Assert.Equal(0, await CountAsync(db, "SELECT COUNT(*) FROM match_records WHERE room = @r", room));

            // A server starts while the database is still held; then the database comes back.
            await using (await ChildServer.StartAsync(tickets.Key, settings))
            {
                // Gives the new server time to try its leftover writes against the held database;
                // a failed try must not lose them.
                await Task.Delay(500);
                Assert.Equal(0, await CountAsync(db, "SELECT COUNT(*) FROM match_records WHERE room = @r", room));
                await using (var rollback = holder.CreateCommand())
                {
                    rollback.CommandText = "ROLLBACK";
                    await rollback.ExecuteNonQueryAsync();
                }
                // Polls up to 200 times, 50 ms apart, until the outbox is empty and the record is
                // there.
                for (var i = 0; i < 200 && (Entries(outbox) > 0 || await CountAsync(db, "SELECT COUNT(*) FROM match_records WHERE room = @r", room) == 0); i++)
                {
                    await Task.Delay(50);
                }
                // A second booking of the same match would need a moment to appear, so the counts
                // are taken only after this pause.
                await Task.Delay(300);
                Assert.Equal(0, Entries(outbox));
                Assert.Equal(1, await CountAsync(db, "SELECT COUNT(*) FROM match_records WHERE room = @r", room));
                // One row per account, hence two for a single pairing.
                Assert.Equal(2, await CountAsync(db, "SELECT COUNT(*) FROM match_pairings WHERE room = @r", room));
                // The prize and the win go to the first account alone; the second must have no
                // prize booking.
                Assert.Equal(1, await CountAsync(db, "SELECT COUNT(*) FROM wallet_bookings WHERE account_id = @r AND reason = 'Prize'", accounts[0]));
                Assert.Equal(1, await CountAsync(db, "SELECT wins FROM wallets WHERE account_id = @r", accounts[0]));
                Assert.Equal(0, await CountAsync(db, "SELECT COUNT(*) FROM wallet_bookings WHERE account_id = @r AND reason = 'Prize'", accounts[1]));
            }
        }
        finally
        {
            // Pooled connections would keep the database file open, so they are closed before its
            // folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A folder not yet created counts as empty.
    /// </summary>
    private static int Entries(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Length : 0;

    private static async Task<long> CountAsync(string db, string sql, string value)
    {
        await using var connection = new SqliteConnection($"Data Source={db};Pooling=false");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("@r", value);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
