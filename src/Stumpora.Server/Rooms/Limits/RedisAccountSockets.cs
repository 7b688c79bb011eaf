using System.Collections.Concurrent;
using System.Text;
using StackExchange.Redis;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// The places of a cluster, in Redis: one sorted set per account whose members are leases, one per
/// connection, scored with the Redis time they lapse at. The process that holds a connection renews
/// its lease while it lives; the leases of a process that died lapse after <c>SocketLeaseSeconds</c>,
/// so they stop holding the account's places. Only Redis's clock counts, so the processes' clocks
/// never need to agree; each step is one script, so parallel opens cannot race past the limit.
/// </summary>
internal sealed class RedisAccountSockets(IConnectionMultiplexer redis, string prefix, TimeSpan lease, ILogger<RedisAccountSockets> log)
    : IAccountSockets, IHostedService, IDisposable
{
    // Lapsed leases go first; the set's own expiry follows its newest lease, so an account that left lapses whole.
    private static readonly LuaScript Take = LuaScript.Prepare(
        """
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        redis.call('ZREMRANGEBYSCORE', @key, '-inf', now)
        if redis.call('ZCARD', @key) >= tonumber(@max) then
            return 0
        end
        redis.call('ZADD', @key, now + tonumber(@lease), @id)
        redis.call('PEXPIRE', @key, @lease)
        return 1
        """);

    // Only a lease still there: one given back (or lapsed) while the renewal was on its way stays gone.
    private static readonly LuaScript Renew = LuaScript.Prepare(
        """
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        if not redis.call('ZSCORE', @key, @id) then
            return 0
        end
        redis.call('ZADD', @key, now + tonumber(@lease), @id)
        redis.call('PEXPIRE', @key, @lease)
        return 1
        """);

    private const int RenewBatch = 1000;
    private readonly ConcurrentDictionary<Guid, string> _held = new();
    private readonly long _leaseMs = (long)lease.TotalMilliseconds;
    private CancellationTokenSource? _stopping;
    private Task _renewing = Task.CompletedTask;

    public async ValueTask<bool> TryTakeAsync(string account, Guid connection, int max)
    {
        try
        {
            var taken = (long)await redis.GetDatabase().ScriptEvaluateAsync(Take, new { key = Key(account), max, lease = _leaseMs, id = Member(connection) }) == 1;
            if (taken)
            {
                _held[connection] = account;
            }
            return taken;
        }
        catch (Exception error) when (error is RedisException or TimeoutException)
        {
            // A player's match matters more than the brake: let the connection in uncounted while Redis is away.
            log.LogWarning("The connection places of {Account} could not be counted in Redis ({Error}); the connection is let in", account, error.Message);
            return true;
        }
    }

    public async ValueTask ReturnAsync(string account, Guid connection)
    {
        _held.TryRemove(connection, out _);
        try
        {
            await redis.GetDatabase().SortedSetRemoveAsync(Key(account), Member(connection));
        }
        catch (Exception error) when (error is RedisException or TimeoutException)
        {
            log.LogWarning("The connection place of {Account} could not be given back in Redis ({Error}); it lapses on its own", account, error.Message);
        }
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _stopping = new CancellationTokenSource();
        _renewing = RenewLoop(_stopping.Token);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_stopping is null)
        {
            return;
        }
        await _stopping.CancelAsync();
        await _renewing.WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    public void Dispose() => _stopping?.Dispose();

    // A quarter of the lease, so a renewal that is late or lost twice still comes before the lease lapses.
    private async Task RenewLoop(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(_leaseMs / 4.0));
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                try
                {
                    await RenewAll();
                }
                catch (Exception error) when (error is not OperationCanceledException)
                {
                    // A renewal loop that ended would let every place of this process lapse while its sockets live.
                    log.LogError(error, "Renewing the connection places failed; the next round tries again");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    private async Task RenewAll()
    {
        var db = redis.GetDatabase();
        var batch = new List<Task>(RenewBatch);
        foreach (var (connection, account) in _held)
        {
            batch.Add(db.ScriptEvaluateAsync(Renew, new { key = Key(account), lease = _leaseMs, id = Member(connection) }));
            if (batch.Count == RenewBatch)
            {
                await Settle(batch);
            }
        }
        await Settle(batch);
    }

    private async Task Settle(List<Task> batch)
    {
        try
        {
            await Task.WhenAll(batch);
        }
        catch (Exception error) when (error is RedisException or TimeoutException)
        {
            log.LogWarning("Connection places could not be renewed in Redis ({Error}); the next round tries again", error.Message);
        }
        batch.Clear();
    }

    // The account in hex: any text may name one, and braces would pick a Redis Cluster slot.
    private RedisKey Key(string account) => prefix + "sockets:{" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(account)) + "}";

    private static RedisValue Member(Guid connection) => connection.ToString("N");
}
