using StackExchange.Redis;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// Logouts told across the cluster on one Redis channel: a logout taken here is published, and one
/// published by another process ends that session's room connections here too (close 4001). Each
/// message names the process that sent it, so a process does not end its own sessions twice.
/// </summary>
internal sealed class SharedSessionEndings(IConnectionMultiplexer redis, string prefix, SessionEndings endings, ILogger<SharedSessionEndings> log) : IHostedService
{
    private readonly string _origin = Guid.NewGuid().ToString("N");
    private RedisChannel Channel => RedisChannel.Literal(prefix + "session-ended");

    private static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(2);
    private readonly CancellationTokenSource _stopping = new();
    private Task _subscribing = Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        endings.EndedHere += Publish;
        _subscribing = SubscribeAsync(_stopping.Token);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        endings.EndedHere -= Publish;
        await _stopping.CancelAsync();
        await _subscribing.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        _stopping.Dispose();
        try
        {
            await redis.GetSubscriber().UnsubscribeAsync(Channel);
        }
        catch (Exception error) when (error is RedisException or TimeoutException)
        {
            log.LogDebug("Leaving the cluster's logouts: {Error}", error.Message);
        }
    }

    // Once subscribed, the Redis client subscribes again by itself after a reconnect; the first time
    // (Redis still coming up) is tried here until it takes.
    private async Task SubscribeAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await redis.GetSubscriber().SubscribeAsync(Channel, (_, message) => OnMessage(message));
                return;
            }
            catch (Exception error) when (error is RedisException or TimeoutException)
            {
                log.LogWarning("Not yet subscribed to the cluster's logouts ({Error}); trying again", error.Message);
            }
            await Task.Delay(RetryEvery, stopping).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
    }

    private void OnMessage(RedisValue message)
    {
        var text = message.ToString();
        var split = text.IndexOf(':', StringComparison.Ordinal);
        if (split <= 0 || text.AsSpan(0, split).SequenceEqual(_origin))
        {
            return;
        }
        endings.Learn(text[(split + 1)..]);
    }

    private void Publish(string sessionId) => _ = PublishAsync(sessionId);

    private async Task PublishAsync(string sessionId)
    {
        try
        {
            await redis.GetSubscriber().PublishAsync(Channel, _origin + ":" + sessionId);
        }
        catch (Exception error) when (error is RedisException or TimeoutException)
        {
            // The logout holds (the ticket is gone from the database); only the other processes' open sockets miss it.
            log.LogError("A logout could not be told to the other room processes ({Error}); their connections of that session stay open until they close", error.Message);
        }
    }
}
