using System.Collections.Concurrent;
using System.Text;
using StackExchange.Redis;
using Stumpora.Server.Backend.Leaderboards;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Cluster;

/// <summary>
/// The ranks of a cluster, one Redis sorted set per statistic, which every process reads and writes.
/// The table stays the record: a board Redis does not hold (a new Redis, a flushed one) is loaded
/// from it, and each player's entry carries the version of its row, so a commit told late, or a
/// load that read the table before a commit, never puts back an older value.
/// </summary>
public sealed class RedisRankStore(IConnectionMultiplexer redis, Database database, string prefix, ILogger<RedisRankStore> log) : IRankStore
{
    private const int LoadBatch = 500;

    // ARGV holds (account id, score, version) triples; an entry is written only when its version is newer.
    private const string SetNewer =
        """
        local written = 0
        for i = 1, #ARGV, 3 do
            local known = redis.call('HGET', KEYS[2], ARGV[i])
            if (not known) or tonumber(known) < tonumber(ARGV[i + 2]) then
                redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 2])
                redis.call('ZADD', KEYS[1], ARGV[i + 1], ARGV[i])
                written = written + 1
            end
        end
        return written
        """;

    private readonly ConcurrentDictionary<string, Task> _loading = new(StringComparer.Ordinal);

    // Boards whose update did not reach Redis: they are loaded again before they are read.
    private readonly ConcurrentDictionary<string, bool> _missed = new(StringComparer.Ordinal);

    public async Task<IRankedBoard> BoardAsync(string name)
    {
        var keys = BoardKeys.Of(prefix, name);
        var db = redis.GetDatabase();
        if (_missed.ContainsKey(name))
        {
            await db.KeyDeleteAsync(keys.Ready);
            _missed.TryRemove(name, out _);
        }
        if (!await db.KeyExistsAsync(keys.Ready))
        {
            var loading = _loading.GetOrAdd(name, n => LoadAsync(n, keys));
            try
            {
                await loading;
            }
            finally
            {
                _loading.TryRemove(new KeyValuePair<string, Task>(name, loading));
            }
        }
        return new RedisBoard(db, keys.Ranks);
    }

    public async Task CommittedAsync(string name, string accountId, int value, long version)
    {
        var keys = BoardKeys.Of(prefix, name);
        try
        {
            await redis.GetDatabase().ScriptEvaluateAsync(SetNewer, [keys.Ranks, keys.Versions], [accountId, -(double)value, version]);
        }
        catch (Exception error) when (error is RedisException or TimeoutException)
        {
            // The value is committed; the ranks are made again from the table instead of missing it.
            _missed[name] = true;
            log.LogError(error, "A statistic of {Account} was committed but its rank did not reach Redis; the board {Statistic} is loaded again", accountId, name);
            try
            {
                await redis.GetDatabase().KeyDeleteAsync(keys.Ready);
            }
            catch (Exception again) when (again is RedisException or TimeoutException)
            {
                log.LogWarning("Redis is still out of reach ({Error}); the board is loaded again on its next read", again.Message);
            }
        }
    }

    // Several processes may load the same board at once: the versions make that harmless.
    private async Task LoadAsync(string name, BoardKeys keys)
    {
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT account_id, stat_value, updated_ms FROM statistics WHERE stat_name = @n",
            r => (Account: r.GetString(0), Value: r.GetInt32(1), Version: r.GetInt64(2)), ("@n", name)));
        var db = redis.GetDatabase();
        for (var i = 0; i < rows.Count; i += LoadBatch)
        {
            var values = new List<RedisValue>(LoadBatch * 3);
            foreach (var (account, value, version) in rows.Skip(i).Take(LoadBatch))
            {
                values.Add(account);
                values.Add(-(double)value);
                values.Add(version);
            }
            await db.ScriptEvaluateAsync(SetNewer, [keys.Ranks, keys.Versions], [.. values]);
        }
        await db.StringSetAsync(keys.Ready, "1");
        log.LogInformation("Loaded the ranks of {Statistic} into Redis ({Count} players)", name, rows.Count);
    }

    private readonly record struct BoardKeys(RedisKey Ranks, RedisKey Versions, RedisKey Ready)
    {
        // The name is written in hex: any text may name a statistic, and braces would pick a Redis Cluster slot.
        public static BoardKeys Of(string prefix, string name)
        {
            var tag = prefix + "ranks:{" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(name)) + "}:";
            return new BoardKeys(tag + "board", tag + "versions", tag + "ready");
        }
    }
}
