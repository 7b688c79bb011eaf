using Microsoft.Extensions.DependencyInjection.Extensions;
using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// Where the brakes on abuse count: in this process by default; in Redis when the rooms run as a
/// cluster on Redis, so that spreading connections or guesses over processes gains nothing, and a
/// logout on any process ends the session's connections on all.
/// </summary>
internal static class RoomCounters
{
    public static void Add(IServiceCollection services, RoomServiceOptions options)
    {
        if (OnRedis(options))
        {
            RedisRoomCounters.Add(services, options, options.RedisConnection!);
        }
        else
        {
            services.TryAddSingleton<IAccountSockets, MemoryAccountSockets>();
            services.TryAddSingleton(sp => new NameTryCounter(new MemoryRateCounter(sp.GetRequiredService<TimeProvider>()), sp.GetRequiredService<TimeProvider>()));
        }
        services.AddSingleton<AbuseLimits>();
    }

    /// <summary>Whether the rooms run as a cluster on Redis, which then holds what the servers share.</summary>
    public static bool OnRedis(RoomServiceOptions options) =>
        string.Equals(options.Clustering, "redis", StringComparison.OrdinalIgnoreCase) && options.RedisConnection is { Length: > 0 };
}
