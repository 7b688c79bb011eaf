using StackExchange.Redis;
using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Backend.Cluster;

/// <summary>
/// The counters of a cluster, in Redis: every process counts on the same keys, so spreading
/// attempts over processes gains nothing. Windows are kept by Redis's own expiry, so the
/// processes' clocks never need to agree; each step is one script, so parallel hits cannot race.
/// </summary>
public sealed class RedisRateCounter(IConnectionMultiplexer redis, TimeProvider clock, string prefix) : IRateCounter
{
    // A key without expiry can only be one this script has not finished, which Redis never shows; the
    // check still guards a key left by hand, which would otherwise count for ever.
    private static readonly LuaScript Hit = LuaScript.Prepare(
        """
        local hits = redis.call('INCR', @key)
        local left = redis.call('PTTL', @key)
        if left < 0 then
            redis.call('PEXPIRE', @key, @window)
            left = tonumber(@window)
        end
        return {hits, left}
        """);

    private static readonly LuaScript Undo = LuaScript.Prepare(
        """
        local hits = tonumber(redis.call('GET', @key) or '0')
        if hits > 0 then
            redis.call('DECR', @key)
        end
        return hits
        """);

    public async ValueTask<RateCount> HitAsync(string key, TimeSpan window)
    {
        var windowMs = Math.Max(1L, (long)Math.Ceiling(window.TotalMilliseconds));
        var reply = (RedisResult[])(await redis.GetDatabase().ScriptEvaluateAsync(Hit, new { key = Key(key), window = windowMs }))!;
        var hits = (long)reply[0];
        var leftMs = (long)reply[1];
        return new RateCount((int)Math.Min(int.MaxValue, hits), clock.GetUtcNow() + TimeSpan.FromMilliseconds(leftMs));
    }

    public async ValueTask UndoAsync(string key) =>
        await redis.GetDatabase().ScriptEvaluateAsync(Undo, new { key = Key(key) });

    public async ValueTask ClearAsync(string key) =>
        await redis.GetDatabase().KeyDeleteAsync(Key(key));

    private RedisKey Key(string key) => prefix + "rate:" + key;
}
