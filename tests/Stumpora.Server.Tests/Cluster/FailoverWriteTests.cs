/*
 * Checks that a finished match reaches the database exactly once when the server that ran it loses
 * its database and is then killed. Two server processes share a Redis cluster and a fresh Postgres
 * schema, but the one that will die reaches Postgres only through a CutProxy. The test cuts that
 * proxy, ends a match, sees two writes wait in the Redis outbox hash, kills the server, and polls
 * until the hash is empty and the match is booked. The closing counts look for duplicates.
 */
using Npgsql;
using StackExchange.Redis;
using Stumpora.Server.Tests.Backend;
using Stumpora.Server.Tests.Rooms;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>A room's back-end writes left by a server of a cluster that died are done by a living server, once.</summary>
public sealed class FailoverWriteTests
{
    [ClusterFact]
    public async Task A_match_end_its_dead_server_could_not_write_is_booked_once_by_a_living_server()
    {
        var connection = StoreKinds.PostgresConnection!;
        var redis = StoreKinds.RedisConnection!;
        var schema = "w" + Guid.NewGuid().ToString("N");
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        await using var admin = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString);
        await using (var create = admin.CreateCommand($"CREATE SCHEMA {schema}"))
        {
            await create.ExecuteNonQueryAsync();
        }
        var direct = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema };
        using var network = new CutProxy(direct.Host!, direct.Port);
        // Without pooling each open makes a new connection through the proxy, so no idle one is
        // left over from before the cut.
        var proxied = new NpgsqlConnectionStringBuilder(direct.ConnectionString) { Host = "127.0.0.1", Port = network.Port, Pooling = false };
        // A one-second probe and two misses let the death be noticed well within the 40-second
        // wait below.
        string[] cluster = ["--Rooms:Clustering", "redis", "--Rooms:RedisConnection", redis, "--Rooms:ClusterId", clusterId, "--Rooms:ProbeTimeoutSeconds", "1", "--Rooms:MissedProbesLimit", "2"];
        var tickets = SignedTickets.Fresh();
        string[] accounts = ["acct-one-" + Guid.NewGuid().ToString("N"), "acct-two-" + Guid.NewGuid().ToString("N")];
        using var keys = await ConnectionMultiplexer.ConnectAsync(redis);
        RedisKey outbox = "stumpora-rooms:" + clusterId + ":writes";
        try
        {
            await using var living = await ChildServer.StartAsync(tickets.Key, [.. cluster, "--db", "postgres:" + direct.ConnectionString]);
            string room;
            await using (var dying = await ChildServer.StartAsync(tickets.Key, [.. cluster, "--db", "postgres:" + proxied.ConnectionString]))
            {
                using var one = new TestPlayer(dying.Rooms, tickets.Mint(accounts[0], "One"), "One");
                using var two = new TestPlayer(dying.Rooms, tickets.Mint(accounts[1], "Two"), "Two");
                await Pump.Connect(one, two);
                // The dying server loses its database first: its writes wait in the cluster's outbox.
                network.Cut();
                room = await AgreedEnd.PairAsync(one, two, "failover");
                AgreedEnd.Report(one, two);
                var decided = DateTime.UtcNow;
                // Polls for at most five seconds, pumping both players so their clients keep
                // running while the two writes arrive.
                while (await keys.GetDatabase().HashLengthAsync(outbox) < 2 && DateTime.UtcNow - decided < TimeSpan.FromSeconds(5))
                {
                    await Pump.For(TimeSpan.FromMilliseconds(20), one, two);
                }
                Assert.Equal(2, await keys.GetDatabase().HashLengthAsync(outbox));
                // Nothing may be booked yet, or the later count would not show that the living
                // server did it.
                Assert.Equal(0, await CountAsync(admin, "SELECT COUNT(*) FROM match_records WHERE room = @v", room));
                await dying.KillAsync();
            }

            // The living server hears of the death and does what the dead one left.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(40);
            // Goes on while either sign is missing: an empty outbox alone or a record alone does
            // not end the wait.
            while (DateTime.UtcNow < until && (await keys.GetDatabase().HashLengthAsync(outbox) > 0 || await CountAsync(admin, "SELECT COUNT(*) FROM match_records WHERE room = @v", room) == 0))
            {
                await Task.Delay(100);
            }
            // Leaves time for a second, unwanted booking to show before the counts are checked.
            await Task.Delay(300);
            Assert.Equal(0, await keys.GetDatabase().HashLengthAsync(outbox));
            Assert.Equal(1, await CountAsync(admin, "SELECT COUNT(*) FROM match_records WHERE room = @v", room));
            Assert.Equal(2, await CountAsync(admin, "SELECT COUNT(*) FROM match_pairings WHERE room = @v", room));
            Assert.Equal(1, await CountAsync(admin, "SELECT COUNT(*) FROM wallet_bookings WHERE account_id = @v AND reason = 'Prize'", accounts[0]));
            Assert.Equal(1, await CountAsync(admin, "SELECT wins FROM wallets WHERE account_id = @v", accounts[0]));
        }
        finally
        {
            // Both servers were declared inside the try, so they are already disposed and no
            // longer use the schema.
            await using (var drop = admin.CreateCommand($"DROP SCHEMA {schema} CASCADE"))
            {
                await drop.ExecuteNonQueryAsync();
            }
            await RedisKeys.DeleteAsync(redis, "stumpora-rooms:" + clusterId + ":");
        }
    }

    private static async Task<long> CountAsync(NpgsqlDataSource db, string sql, string value)
    {
        await using var command = db.CreateCommand(sql);
        command.Parameters.AddWithValue("v", value);
        // COUNT gives a bigint and a plain column may be a narrower integer, so the value is
        // converted; a missing row gives null, which becomes 0.
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
