using StackExchange.Redis;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// The room service's counters for a cluster, in Redis, so that spreading name tries or sockets over
/// the processes gains nothing. Windows are Redis's own expiries (the processes' clocks need not
/// agree). A place is counted under the process that holds it, and a process that stops
/// refreshing its liveness key (it died) no longer counts: its places do not stay taken for ever.
/// </summary>
internal sealed class RedisRoomCounters : IRoomCounters, IDisposable
{
    /// <summary>How long a process's places count after its last sign of life.</summary>
    public static readonly TimeSpan AliveFor = TimeSpan.FromSeconds(30);

    private static readonly LuaScript Add = LuaScript.Prepare(
        """
        local count = redis.call('INCR', @key)
        local left = redis.call('PTTL', @key)
        if left < 0 then
            redis.call('PEXPIRE', @key, @window)
            left = tonumber(@window)
        end
        return {count, left}
        """);

    private static readonly LuaScript Get = LuaScript.Prepare(
        """
        local count = tonumber(redis.call('GET', @key) or '0')
        local left = redis.call('PTTL', @key)
        if left < 0 then
            return {0, 0}
        end
        return {count, left}
        """);

    // Sums the places of the processes still alive (dropping the dead ones' fields), then takes one.
    private static readonly LuaScript Take = LuaScript.Prepare(
        """
        local fields = redis.call('HGETALL', @key)
        local held = 0
        for i = 1, #fields, 2 do
            if redis.call('EXISTS', @alive .. fields[i]) == 1 then
                held = held + tonumber(fields[i + 1])
            else
                redis.call('HDEL', @key, fields[i])
            end
        end
        if held >= tonumber(@max) then
            return 0
        end
        redis.call('HINCRBY', @key, @process, 1)
        return 1
        """);

    private static readonly LuaScript Give = LuaScript.Prepare(
        """
        local left = redis.call('HINCRBY', @key, @process, -1)
        if left <= 0 then
            redis.call('HDEL', @key, @process)
        end
        return left
        """);

    private readonly IConnectionMultiplexer _redis;
    private readonly string _prefix;
    private readonly string _process = Guid.NewGuid().ToString("N");
    private readonly ITimer _alive;

    public RedisRoomCounters(IConnectionMultiplexer redis, string prefix, TimeProvider clock)
    {
        _redis = redis;
        _prefix = prefix + "rooms:";
        _alive = clock.CreateTimer(_ => _ = SignOfLife(), null, TimeSpan.Zero, AliveFor / 3);
    }

    private IDatabase Db => _redis.GetDatabase();

    public async ValueTask<WindowCount> AddAsync(string key, TimeSpan window)
    {
        var ms = Math.Max(1L, (long)Math.Ceiling(window.TotalMilliseconds));
        var reply = (RedisResult[])(await Db.ScriptEvaluateAsync(Add, new { key = (RedisKey)(_prefix + "window:" + key), window = ms }))!;
        return new WindowCount((long)reply[0], TimeSpan.FromMilliseconds((long)reply[1]));
    }

    public async ValueTask<WindowCount> GetAsync(string key)
    {
        var reply = (RedisResult[])(await Db.ScriptEvaluateAsync(Get, new { key = (RedisKey)(_prefix + "window:" + key) }))!;
        return new WindowCount((long)reply[0], TimeSpan.FromMilliseconds((long)reply[1]));
    }

    public async ValueTask<bool> TryTakeAsync(string key, int max)
    {
        await SignOfLife();
        var reply = await Db.ScriptEvaluateAsync(Take, new { key = (RedisKey)(_prefix + "held:" + key), alive = _prefix + "alive:", process = _process, max });
        return (long)reply == 1;
    }

    public async ValueTask ReturnAsync(string key) =>
        await Db.ScriptEvaluateAsync(Give, new { key = (RedisKey)(_prefix + "held:" + key), process = _process });

    private async Task SignOfLife()
    {
        try
        {
            await Db.StringSetAsync(_prefix + "alive:" + _process, 1, AliveFor);
        }
        catch (RedisException)
        {
            // Redis is away for now; the next sign of life, or the next take, tries again.
        }
    }

    public void Dispose() => _alive.Dispose();
}
