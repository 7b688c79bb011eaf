/*
 * Checks RedisAccountSockets against a live Redis and against an address where none answers. In
 * the first test two instances share nothing but the connection and the key prefix, so a limit
 * that holds across both has to be kept in Redis. The second test needs no Redis and runs
 * everywhere.
 */
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;
using Stumpora.Server.Rooms.Limits;
using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The places of a cluster in Redis, taken at once by many, and a Redis that does not answer.</summary>
public sealed class AccountSocketsTests
{
    [SkippableRedisFact]
    public async Task Twenty_opens_at_once_from_two_processes_take_four_places_and_a_place_given_back_is_taken_again()
    {
        var prefix = "sockets-test-" + Guid.NewGuid().ToString("N") + ":";
        await using var redis = await ConnectionMultiplexer.ConnectAsync(StoreKinds.RedisConnection!);
        // Two processes' views of the same places.
        var first = new RedisAccountSockets(redis, prefix, TimeSpan.FromSeconds(30), NullLogger<RedisAccountSockets>.Instance);
        var second = new RedisAccountSockets(redis, prefix, TimeSpan.FromSeconds(30), NullLogger<RedisAccountSockets>.Instance);
        try
        {
            var connections = Enumerable.Range(0, 20).Select(_ => Guid.NewGuid()).ToArray();
            // Even indexes go through first and odd ones through second, without waiting for each
            // other. WhenAll keeps the order, so taken[i] is the answer for connections[i].
            var taken = await Task.WhenAll(connections.Select((c, i) => (i % 2 == 0 ? first : second).TryTakeAsync("acct", c, 4).AsTask()));
            Assert.Equal(4, taken.Count(t => t));
            // Another account has its own four.
            Assert.True(await first.TryTakeAsync("other", Guid.NewGuid(), 4));

            var holder = connections[Array.IndexOf(taken, true)];
            // The place goes back through the instance that took it: index 5, for example, is odd
            // and returns through second.
            await (Array.IndexOf(taken, true) % 2 == 0 ? first : second).ReturnAsync("acct", holder);
            Assert.True(await second.TryTakeAsync("acct", Guid.NewGuid(), 4));
            // One return left three places held and the take above made it four again, so this one
            // must fail.
            Assert.False(await first.TryTakeAsync("acct", Guid.NewGuid(), 4));
        }
        finally
        {
            await RedisKeys.DeleteAsync(StoreKinds.RedisConnection!, prefix);
        }
    }

    [Fact]
    public async Task While_redis_does_not_answer_a_connection_is_let_in_uncounted_rather_than_refused()
    {
        // Nothing listens on port 1; the room service's own client settings fail a call at once.
        await using var redis = await ConnectionMultiplexer.ConnectAsync(RedisRoomCounters.ClientOptions("127.0.0.1:1,connectTimeout=200"));
        var sockets = new RedisAccountSockets(redis, "absent:", TimeSpan.FromSeconds(30), NullLogger<RedisAccountSockets>.Instance);
        var connection = Guid.NewGuid();
        Assert.True(await sockets.TryTakeAsync("acct", connection, 1));
        // With a limit of 1, a second success shows that the first was not counted.
        Assert.True(await sockets.TryTakeAsync("acct", Guid.NewGuid(), 1));
        await sockets.ReturnAsync("acct", connection);
    }
}
