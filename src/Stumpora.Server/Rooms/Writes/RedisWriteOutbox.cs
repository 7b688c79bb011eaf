using StackExchange.Redis;

namespace Stumpora.Server.Rooms.Writes;

/// <summary>
/// The outbox of a cluster on Redis, beside the cluster's membership: every entry names the server
/// that does it, and once that server is dead (or gone from the membership) the first living server
/// to ask takes it over, in one script, so no two servers take the same entry.
/// </summary>
public sealed class RedisWriteOutbox(IConnectionMultiplexer redis, string prefix, Func<string> owner) : IWriteOutbox
{
    private const string Claim = """
        local owners = redis.call('HGETALL', KEYS[1])
        local living = {}
        for i = 2, #ARGV do living[ARGV[i]] = true end
        local taken = {}
        for i = 1, #owners, 2 do
          local id, was = owners[i], owners[i + 1]
          if was ~= ARGV[1] and not living[was] then
            local body = redis.call('HGET', KEYS[2], id)
            if body then
              redis.call('HSET', KEYS[1], id, ARGV[1])
              table.insert(taken, body)
            else
              redis.call('HDEL', KEYS[1], id)
            end
          end
        end
        return taken
        """;

    private readonly RedisKey _owners = prefix + "write-owners";
    private readonly RedisKey _writes = prefix + "writes";

    public bool Shared => true;

    public async Task AddAsync(PendingWrite write)
    {
        var batch = redis.GetDatabase().CreateTransaction();
        _ = batch.HashSetAsync(_writes, write.Id, write.ToJson());
        _ = batch.HashSetAsync(_owners, write.Id, owner());
        if (!await batch.ExecuteAsync())
        {
            throw new RedisException("The outbox entry was not written");
        }
    }

    public async Task RemoveAsync(PendingWrite write)
    {
        var batch = redis.GetDatabase().CreateTransaction();
        _ = batch.HashDeleteAsync(_owners, write.Id);
        _ = batch.HashDeleteAsync(_writes, write.Id);
        await batch.ExecuteAsync();
    }

    public async Task<IReadOnlyList<PendingWrite>> ClaimAsync(IReadOnlyCollection<string> living)
    {
        RedisValue[] args = [owner(), .. living.Select(l => (RedisValue)l)];
        var taken = (RedisResult[]?)await redis.GetDatabase().ScriptEvaluateAsync(Claim, [_owners, _writes], args) ?? [];
        return [.. taken.Select(t => PendingWrite.FromJson((byte[])t!)).OfType<PendingWrite>()];
    }
}
