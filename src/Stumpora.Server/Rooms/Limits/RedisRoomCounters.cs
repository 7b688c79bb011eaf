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
        services.AddSingleton(_ => new RoomRedis(ConnectionMultiplexer.Connect(ClientOptions(connection))));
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

    /// <summary>
    /// Starts even while Redis is still coming up (the client reconnects), and fails a call at once
    /// while Redis is away instead of holding it: a connection waiting to be let in would wait with it.
    /// </summary>
    public static ConfigurationOptions ClientOptions(string connection)
    {
        var settings = ConfigurationOptions.Parse(connection);
        settings.AbortOnConnectFail = false;
        settings.BacklogPolicy = BacklogPolicy.FailFast;
        return settings;
    }

    /// <summary>The room service's own Redis client, apart from the back-end's (which may name another Redis).</summary>
    internal sealed class RoomRedis(IConnectionMultiplexer connection) : IDisposable
    {
        public IConnectionMultiplexer Connection { get; } = connection;

        public void Dispose() => Connection.Dispose();
    }
}
