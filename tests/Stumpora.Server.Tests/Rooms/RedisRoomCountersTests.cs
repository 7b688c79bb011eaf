/*
 * Two counter objects on one Redis connection play two server processes, and a single test drives
 * them through shared state kept under one key prefix. It first adds tries to a time window from
 * both sides, then takes and returns places against a limit of two, and last deletes a liveness
 * key to stand for a crash. The steps build on each other: the crash part needs the place counts
 * the earlier takes left behind.
 */
using StackExchange.Redis;
using Stumpora.Server.Rooms.Limits;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The room service's brakes counted in Redis: two processes count as one, and a dead one's places free up.</summary>
public sealed class RedisRoomCountersTests
{
    [SkippableRedisFact]
    public async Task Two_processes_share_the_windows_and_the_places_and_a_dead_process_holds_none()
    {
        // A fresh prefix for each run keeps leftover or parallel keys out of the counts, and lets
        // the cleanup find this run's keys.
        var prefix = "rc-" + Guid.NewGuid().ToString("N") + ":";
        await using var redis = await ConnectionMultiplexer.ConnectAsync(Environment.GetEnvironmentVariable("STUMPORA_TEST_REDIS")!);
        using var first = new RedisRoomCounters(redis, prefix, TimeProvider.System);
        using var second = new RedisRoomCounters(redis, prefix, TimeProvider.System);
        try
        {
            // Name tries spread over the two add up in one window.
            Assert.Equal(1, (await first.AddAsync("tries:acct", TimeSpan.FromMinutes(10))).Count);
            Assert.Equal(2, (await second.AddAsync("tries:acct", TimeSpan.FromMinutes(10))).Count);
            var seen = await first.GetAsync("tries:acct");
            Assert.Equal(2, seen.Count);
            Assert.InRange(seen.Remaining, TimeSpan.FromMinutes(9), TimeSpan.FromMinutes(10));
            Assert.Equal(0, (await first.GetAsync("tries:nobody")).Count);
            Assert.Equal(1, (await first.AddAsync("short", TimeSpan.FromMilliseconds(50))).Count);
            // The wait is three times the 50 ms window, so the entry must have lapsed by the time
            // the other side reads it.
            await Task.Delay(150);
            Assert.Equal(0, (await second.GetAsync("short")).Count);

            // Sockets of one account: at most two over both processes.
            Assert.True(await first.TryTakeAsync("sockets:acct", 2));
            Assert.True(await second.TryTakeAsync("sockets:acct", 2));
            Assert.False(await first.TryTakeAsync("sockets:acct", 2));
            await second.ReturnAsync("sockets:acct");
            Assert.True(await first.TryTakeAsync("sockets:acct", 2));
            Assert.False(await second.TryTakeAsync("sockets:acct", 2));

            // The first process dies: its liveness lapses, and its two places no longer count.
            var alive = redis.GetServers()[0].Keys(pattern: prefix + "rooms:alive:*").ToList();
            Assert.Equal(2, alive.Count);
            foreach (var key in alive)
            {
                // The part of the key after the prefix is the process's id, looked up as a field
                // of the account's hash. By now the first holds two places and the second none,
                // having returned its own.
                if (await redis.GetDatabase().HashExistsAsync(prefix + "rooms:held:sockets:acct", key.ToString()[(prefix + "rooms:alive:").Length..]))
                {
                    await redis.GetDatabase().KeyDeleteAsync(key);
                }
            }
            Assert.True(await second.TryTakeAsync("sockets:acct", 2));
            Assert.True(await second.TryTakeAsync("sockets:acct", 2));
            Assert.False(await second.TryTakeAsync("sockets:acct", 2));
        }
        finally
        {
            foreach (var key in redis.GetServers()[0].Keys(pattern: prefix + "*"))
            {
                await redis.GetDatabase().KeyDeleteAsync(key);
            }
        }
    }
}
