/*
 * Runs one takeover scenario against the Postgres and the Redis outbox, picked by the store name
 * the theory passes in. Outboxes returns a factory, which makes an outbox for a named owner, and a
 * clean-up. Outboxes from one factory share the same storage, a schema or key prefix made for that
 * run, so servers A to D are merely owner names over common data. Writes are added, claimed
 * against a list of living owners, then removed once confirmed, and the clean-up runs even when an
 * assertion fails.
 */
using Npgsql;
using StackExchange.Redis;
using Stumpora.Protocol;
using Stumpora.Server.Rooms.Writes;
using Stumpora.Server.Sessions;
using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The outbox the servers of a cluster share: a server takes over the writes of servers no longer living, and no two take the same.</summary>
public sealed class SharedOutboxTests
{
    /// <summary>
    /// The number makes each match id distinct, so End(100) can be told from A's 0 to 19 by its id
    /// "room:100".
    /// </summary>
    private static PendingWrite End(int i) =>
        PendingWrite.MatchEnd(new OnlineMatchRecord("room:" + i, "room", "one", "two", new MatchState(1, 2, 1, 2, 3, 3, 0, new PowerCounts(0, 0, 0), new PowerCounts(0, 0, 0)), "agreed", [2]), DateTimeOffset.UnixEpoch);

    [Theory, PostgresStore, RedisStore]
    public async Task A_dead_server_s_writes_go_to_one_living_server_each_and_a_living_server_s_stay_its_own(string store)
    {
        var (outbox, cleanUp) = await Outboxes(store);
        try
        {
            var a = outbox("A");
            for (var i = 0; i < 20; i++)
            {
                await a.AddAsync(End(i));
            }
            await outbox("B").AddAsync(End(100));

            // While A lives its writes are its own.
            Assert.Empty(await outbox("B").ClaimAsync(["A", "B", "C"]));

            // A is dead: B and C, asking at once, share its writes without overlap, and leave each other's alone.
            var claims = await Task.WhenAll(outbox("B").ClaimAsync(["B", "C"]), outbox("C").ClaimAsync(["B", "C"]));
            // The two counts work together: if one write were lost and another taken twice, the
            // total would still be 20, but the distinct count would be 19.
            var taken = claims.SelectMany(c => c).Select(w => w.MatchId).ToList();
            Assert.Equal(20, taken.Count);
            Assert.Equal(20, taken.Distinct().Count());
            Assert.DoesNotContain("room:100", taken);

            // Confirmed writes are gone for good: a later server finds only what is left.
            foreach (var write in claims[0])
            {
                await outbox("B").RemoveAsync(write);
            }
            // With D the only living owner, C's unconfirmed claims and B's own write are up for
            // taking. Had B claimed and removed 12 of the 20, C's 8 and room:100 would be left, 20
            // - 12 + 1 = 9.
            var left = await outbox("D").ClaimAsync(["D"]);
            Assert.Equal(20 - claims[0].Count + 1, left.Count);
        }
        finally
        {
            await cleanUp();
        }
    }

    private static async Task<(Func<string, IWriteOutbox> Outbox, Func<Task> CleanUp)> Outboxes(string store)
    {
        if (store == StoreKinds.Postgres)
        {
            // The leading letter keeps the name valid without quotes, as a Guid may start with a
            // digit. The search path then resolves unqualified table names inside this schema.
            var schema = "o" + Guid.NewGuid().ToString("N");
            var connection = new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection!) { SearchPath = schema }.ConnectionString;
            await using (var admin = NpgsqlDataSource.Create(StoreKinds.PostgresConnection!))
            await using (var create = admin.CreateCommand($"CREATE SCHEMA {schema}"))
            {
                await create.ExecuteNonQueryAsync();
            }
            var made = new List<PostgresWriteOutbox>();
            IWriteOutbox Make(string owner)
            {
                var outbox = new PostgresWriteOutbox(connection, () => owner);
                made.Add(outbox);
                return outbox;
            }
            // The outboxes are disposed before their schema goes, so none is still using it when
            // CASCADE drops what it holds.
            async Task Drop()
            {
                foreach (var outbox in made)
                {
                    await outbox.DisposeAsync();
                }
                await using var admin = NpgsqlDataSource.Create(StoreKinds.PostgresConnection!);
                await using var drop = admin.CreateCommand($"DROP SCHEMA {schema} CASCADE");
                await drop.ExecuteNonQueryAsync();
            }
            return (Make, Drop);
        }

        var prefix = "outbox-test-" + Guid.NewGuid().ToString("N") + ":";
        var redis = await ConnectionMultiplexer.ConnectAsync(StoreKinds.RedisConnection!);
        async Task Clear()
        {
            await RedisKeys.DeleteAsync(StoreKinds.RedisConnection!, prefix);
            await redis.DisposeAsync();
        }
        return (owner => new RedisWriteOutbox(redis, prefix, () => owner), Clear);
    }
}
