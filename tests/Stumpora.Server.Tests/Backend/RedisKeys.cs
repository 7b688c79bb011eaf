/*
 * Connects anew, scans every endpoint for keys that start with the prefix and deletes them one by
 * one. The prefix becomes part of a glob pattern, so an empty one would match every key.
 */
using StackExchange.Redis;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Clears what a test wrote to the shared test Redis.</summary>
internal static class RedisKeys
{
    public static async Task DeleteAsync(string connection, string prefix)
    {
        await using var redis = await ConnectionMultiplexer.ConnectAsync(connection);
        var db = redis.GetDatabase();
        foreach (var endpoint in redis.GetEndPoints())
        {
            await foreach (var key in redis.GetServer(endpoint).KeysAsync(pattern: prefix + "*"))
            {
                await db.KeyDeleteAsync(key);
            }
        }
    }
}
