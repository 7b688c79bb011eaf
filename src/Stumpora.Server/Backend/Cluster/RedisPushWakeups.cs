using StackExchange.Redis;
using Stumpora.Server.Backend.Functions;

namespace Stumpora.Server.Backend.Cluster;

/// <summary>
/// Wake-ups through a Redis channel, so a receiver waiting on another process of the cluster hears of
/// its invitation at once instead of at its next look. This process's own waiters are woken directly
/// as well: should Redis be away, they do not wait for it.
/// </summary>
internal sealed class RedisPushWakeups(IConnectionMultiplexer redis, string prefix, ILogger<RedisPushWakeups> log) : IPushWakeups
{
    private readonly RedisChannel _channel = RedisChannel.Literal(prefix + "push-wake");
    private Action<string>? _wake;

    public void Publish(string receiverSocialId)
    {
        _wake?.Invoke(receiverSocialId);
        try
        {
            redis.GetSubscriber().Publish(_channel, receiverSocialId, CommandFlags.FireAndForget);
        }
        catch (RedisException e)
        {
            // The other processes' waiters still find the invitation at their next look.
            log.LogWarning("A push wake-up did not reach Redis: {Reason}", e.Message);
        }
    }

    public void OnWake(Action<string> wake)
    {
        _wake = wake;
        redis.GetSubscriber().Subscribe(_channel, (_, value) =>
        {
            if (value.HasValue)
            {
                wake(value.ToString());
            }
        });
    }
}
