/*
 * Checks that servers sharing one database and one Redis act as one back end for tickets,
 * leaderboard ranks and rate counters. Most tests start a server with StartAsync and add a
 * companion with StartAnotherAsync, which reuses the database and the Redis key prefix, then write
 * through one and read through the other. Others work on one server's IRankStore, or disturb its
 * Redis keys to see the ranks rebuilt from the table. The first server owns the shared data and is
 * declared first, so it is disposed last.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server.Backend.Leaderboards;
using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Two back-end servers on one database and one Redis, as two processes of a cluster.</summary>
public sealed class SharedStateTests
{
    private const string Score = "Global Leaderboard Score";

    [Theory, RedisStore]
    public async Task A_logout_on_one_server_ends_the_ticket_on_the_other_at_once(string store)
    {
        await using var first = await TestBackend.StartAsync(store);
        await using var second = await first.StartAnotherAsync();
        var player = first.Client();
        Assert.True((await player.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), true)).Success);
        var ticket = player.SessionTicket!;
        // The ticket must work on the second server before the logout; otherwise the 401 below
        // could just mean that this server had not accepted it at all.
        Assert.Equal(HttpStatusCode.OK, (await second.SendAsync(HttpMethod.Get, "api/player-data", ticket)).StatusCode);

        Assert.True((await player.LogoutAsync()).Success);
        Assert.Equal(HttpStatusCode.Unauthorized, (await second.SendAsync(HttpMethod.Get, "api/player-data", ticket)).StatusCode);
    }

    [Theory, RedisStore]
    public async Task Ranks_agree_on_both_servers_and_are_made_again_from_the_table_when_redis_loses_them(string store)
    {
        await using var first = await TestBackend.StartAsync(store);
        await using var second = await first.StartAnotherAsync();
        var players = new List<BackendClient>();
        for (var i = 0; i < 8; i++)
        {
            var server = i % 2 == 0 ? first : second;
            var player = await server.GuestAsync();
            // Wins 0..7 with 3 and 4 tied, posted half on each server.
            Assert.True((await server.ScoreAsync(player, i == 4 ? 3 : i)).Success);
            players.Add(player);
        }
        var fromFirst = await Board(first);
        Assert.Equal(fromFirst, await Board(second));
        Assert.Equal([7, 6, 5, 3, 3, 2, 1, 0], fromFirst.Select(e => e.Value));
        var tied = fromFirst.Where(e => e.Value == 3).Select(e => e.Account).ToList();
        // The two players on 3 wins posted through different servers, so their order has to come
        // from something both agree on: the account id, compared ordinally.
        Assert.Equal(tied.Order(StringComparer.Ordinal), tied);

        // A Redis that comes back empty: the first read loads the board from the table again.
        await RedisKeys.DeleteAsync(StoreKinds.RedisConnection!, Prefix(first));
        Assert.Equal(fromFirst, await Board(second));
        // Player 0 was last with 0 wins. A score of 50 through the first server must top the board
        // that the second has just reloaded.
        Assert.True((await first.ScoreAsync(players[0], 50)).Success);
        Assert.Equal(players[0].AccountId, (await Board(second))[0].Account);
        // Positions count from zero, and asking for one entry around the player returns that
        // player's own row.
        Assert.Equal(0, (await (await second.GuestAsync()).GetLeaderboardAroundPlayerAsync(Score, 1, players[0].AccountId)).Value![0].Position);
    }

    [Theory, RedisStore]
    public async Task A_commit_told_late_never_puts_back_an_older_rank(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ranks = server.Services.GetRequiredService<IRankStore>();
        await ranks.CommittedAsync("late", "acct-a", 9, version: 200);
        // Version 150 is below the stored 200, so its 4 is dropped. The next call repeats version
        // 200 with a 5 and is dropped too: a rank is replaced only by a strictly higher version.
        await ranks.CommittedAsync("late", "acct-a", 4, version: 150);
        await ranks.CommittedAsync("late", "acct-a", 5, version: 200);
        // Version 1 is accepted here although acct-a stands at 200, because versions are compared
        // per account and not across the board.
        await ranks.CommittedAsync("late", "acct-b", 6, version: 1);
        var board = await ranks.BoardAsync("late");
        Assert.Equal([("acct-a", 9), ("acct-b", 6)], (await board.PageAsync(0, 10)).Select(p => (p.Entry.AccountId, p.Entry.Value)));
        Assert.Equal(1, await board.PositionOfAsync("acct-b"));
        Assert.Null(await board.PositionOfAsync("acct-c"));
    }

    [Theory, RedisStore]
    public async Task A_rank_that_did_not_reach_redis_is_made_again_from_the_table_before_the_next_read(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.GuestAsync();
        Assert.True((await server.ScoreAsync(player, 5)).Success);
        Assert.Equal(5, (await Board(server))[0].Value);

        // Redis refuses the next rank write (a key of the wrong kind stands where the versions go).
        var versions = Prefix(server) + "ranks:{" + Convert.ToHexStringLower(System.Text.Encoding.UTF8.GetBytes(Score)) + "}:versions";
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(StoreKinds.RedisConnection!);
        await redis.GetDatabase().KeyDeleteAsync(versions);
        await redis.GetDatabase().StringSetAsync(versions, "in the way");
        // The post still succeeds because the score is kept in the table; the failed Redis write
        // shows up only in the server's log.
        Assert.True((await server.ScoreAsync(player, 9)).Success);
        Assert.Contains(server.Logs.Entries, e => e.Level == Microsoft.Extensions.Logging.LogLevel.Error && e.Message.Contains("did not reach Redis", StringComparison.Ordinal));

        // Clears the obstacle without posting again, so the 9 on the board can only have come from
        // the table. A stale rank would still show 5.
        await redis.GetDatabase().KeyDeleteAsync(versions);
        Assert.Equal([(player.AccountId!, 9)], await Board(server));
    }

    [Theory, RedisStore]
    public async Task Shared_counters_count_every_servers_hits_in_one_window_kept_by_redis(string store)
    {
        await using var first = await TestBackend.StartAsync(store);
        await using var second = await first.StartAnotherAsync();
        var a = first.Services.GetRequiredService<IRateCounter>();
        var b = second.Services.GetRequiredService<IRateCounter>();
        var window = TimeSpan.FromMinutes(5);

        var hits = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? a : b).HitAsync("k", window).AsTask()));
        // Each hit returns the count it produced. Sorted, 40 concurrent hits must give exactly 1
        // to 40; a lost update would show as a duplicate and a gap.
        Assert.Equal(Enumerable.Range(1, 40), hits.Select(h => h.Hits).Order());
        // The lower bound leaves a minute for a slow run or for clocks that differ slightly.
        Assert.InRange(hits.Max(h => h.WindowEnds) - DateTimeOffset.UtcNow, TimeSpan.FromMinutes(4), window);

        // Undo through the other server takes the count from 40 to 39, so the next hit reads 40
        // again.
        await b.UndoAsync("k");
        Assert.Equal(40, (await a.HitAsync("k", window)).Hits);
        await a.ClearAsync("k");
        Assert.Equal(1, (await b.HitAsync("k", window)).Hits);
        // Taking back a hit that was never counted does not bank one for later.
        await a.UndoAsync("fresh");
        Assert.Equal(1, (await b.HitAsync("fresh", window)).Hits);

        Assert.Equal(1, (await a.HitAsync("short", TimeSpan.FromMilliseconds(200))).Hits);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Each poll is itself a hit, so the count stays above 1 until the window ends and a new
        // one opens at 1. If hits renewed the window, polling every 100 ms would keep the 200 ms
        // window alive until the deadline.
        while ((await b.HitAsync("short", TimeSpan.FromMilliseconds(200))).Hits > 1)
        {
            Assert.True(DateTime.UtcNow < deadline, "The window never lapsed");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// A companion is started with the same prefix, so either server gives the keys of both.
    /// </summary>
    private static string Prefix(TestBackend server) =>
        server.Services.GetRequiredService<Stumpora.Server.Backend.BackendOptions>().RedisPrefix;

    /// <summary>
    /// Reads the board as a new guest, who has posted no score and so does not appear in it. Also
    /// checks that positions run from 0 without gaps. The limit of 50 must stay above the number of
    /// players a test creates.
    /// </summary>
    private static async Task<List<(string Account, int Value)>> Board(TestBackend server)
    {
        var entries = (await (await server.GuestAsync()).GetLeaderboardAsync(Score, 0, 50)).Value!;
        Assert.Equal(Enumerable.Range(0, entries.Count), entries.Select(e => e.Position));
        return entries.Select(e => (e.AccountId, e.StatValue)).ToList();
    }
}
