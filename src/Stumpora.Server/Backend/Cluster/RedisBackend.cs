using StackExchange.Redis;
using Stumpora.Server.Backend.Leaderboards;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Cluster;

/// <summary>
/// What the processes of a cluster share through Redis. Kept apart so that a back-end without Redis
/// never loads its client.
/// </summary>
internal static class RedisBackend
{
    public static void Add(IServiceCollection services, BackendOptions options)
    {
        var settings = ConfigurationOptions.Parse(options.Redis);
        // Start even while Redis is still coming up; calls fail until it answers, and the client reconnects.
        settings.AbortOnConnectFail = false;
        services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(settings));
        services.AddSingleton<IRateCounter>(sp => new RedisRateCounter(sp.GetRequiredService<IConnectionMultiplexer>(), sp.GetRequiredService<TimeProvider>(), options.RedisPrefix));
        services.AddSingleton<IRankStore>(sp => new RedisRankStore(sp.GetRequiredService<IConnectionMultiplexer>(), sp.GetRequiredService<Database>(), options.RedisPrefix,
            sp.GetRequiredService<ILogger<RedisRankStore>>()));
        services.AddSingleton<Functions.IPushWakeups>(sp => new RedisPushWakeups(sp.GetRequiredService<IConnectionMultiplexer>(), options.RedisPrefix,
            sp.GetRequiredService<ILogger<RedisPushWakeups>>()));
    }
}
