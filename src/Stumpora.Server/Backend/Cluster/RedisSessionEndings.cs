using StackExchange.Redis;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Cluster;

/// <summary>
/// Passes each logout to every process of the cluster over Redis, so the room connections opened
/// with its ticket end wherever they are, not only on the process that took the logout.
/// </summary>
internal sealed class RedisSessionEndings(IConnectionMultiplexer redis, SessionEndings endings, BackendOptions options, ILogger<RedisSessionEndings> logger) : IHostedService
{
    private readonly string _origin = Guid.NewGuid().ToString("N");
    private RedisChannel Channel => RedisChannel.Literal(options.RedisPrefix + "session-ended");

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        endings.ReportedHere += Publish;
        try
        {
            await redis.GetSubscriber().SubscribeAsync(Channel, (_, message) => Received(message));
        }
        catch (RedisException e)
        {
            logger.LogWarning("Logouts are not shared with the cluster until Redis answers: {Error}", e.Message);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        endings.ReportedHere -= Publish;
        return Task.CompletedTask;
    }

    private void Publish(string sessionId) =>
        _ = redis.GetSubscriber().PublishAsync(Channel, _origin + " " + sessionId, CommandFlags.FireAndForget);

    private void Received(RedisValue message)
    {
        var text = (string?)message ?? "";
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space > 0 && text[..space] != _origin)
        {
            endings.ReportedElsewhere(text[(space + 1)..]);
        }
    }
}
