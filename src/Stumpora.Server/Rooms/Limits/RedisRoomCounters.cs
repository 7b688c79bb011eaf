using Microsoft.Extensions.DependencyInjection.Extensions;
using StackExchange.Redis;
using Stumpora.Server.Backend.Cluster;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>The brakes of a cluster in its Redis. Kept apart so that a process of its own never loads the Redis client for them.</summary>
internal static class RedisRoomCounters
{
    public static void Add(IServiceCollection services, RoomServiceOptions options, string connection)
    {
        if (options.SocketLeaseSeconds < 1)
        {
            throw new InvalidOperationException($"Rooms:SocketLeaseSeconds must be at least 1, not {options.SocketLeaseSeconds}");
        }
        // Under the cluster's id: the processes of one cluster count together, other clusters on the same Redis apart.
        var prefix = "stumpora-rooms:" + options.ClusterId + ":";
        var settings = ConfigurationOptions.Parse(connection);
        // Start even while Redis is still coming up; calls fail until it answers, and the client reconnects.
        settings.AbortOnConnectFail = false;
        services.AddSingleton(_ => new RoomRedis(ConnectionMultiplexer.Connect(settings)));
        services.TryAddSingleton(sp => new RedisAccountSockets(sp.GetRequiredService<RoomRedis>().Connection, prefix,
            TimeSpan.FromSeconds(options.SocketLeaseSeconds), sp.GetRequiredService<ILogger<RedisAccountSockets>>()));
        services.TryAddSingleton<IAccountSockets>(sp => sp.GetRequiredService<RedisAccountSockets>());
        services.AddHostedService(sp => sp.GetRequiredService<RedisAccountSockets>());
        services.TryAddSingleton(sp => new NameTryCounter(
            new RedisRateCounter(sp.GetRequiredService<RoomRedis>().Connection, sp.GetRequiredService<TimeProvider>(), prefix),
            sp.GetRequiredService<TimeProvider>()));
        services.AddHostedService(sp => new SharedSessionEndings(sp.GetRequiredService<RoomRedis>().Connection, prefix,
            sp.GetRequiredService<SessionEndings>(), sp.GetRequiredService<ILogger<SharedSessionEndings>>()));
    }

    /// <summary>The room service's own Redis client, apart from the back-end's (which may name another Redis).</summary>
    private sealed class RoomRedis(IConnectionMultiplexer connection) : IDisposable
    {
        public IConnectionMultiplexer Connection { get; } = connection;

        public void Dispose() => Connection.Dispose();
    }
}
