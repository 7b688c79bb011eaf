/*
 * Checks leaderboard order, positions and paging, first through the server and then on RankedBoard
 * alone. The server test posts known scores, compares pages and around-player windows with
 * positions worked out by hand, and repeats a read after a restart. The board test applies random
 * changes to a dictionary and to the board side by side, then compares the board with a plain sort
 * of the dictionary.
 */
using Stumpora.Game.Platform.Backend;
using Stumpora.Server.Backend.Leaderboards;

namespace Stumpora.Server.Tests.Backend;

public sealed class LeaderboardTests
{
    private const string Score = "Global Leaderboard Score";

    [Theory, SqliteStore, PostgresStore, RedisStore]
    public async Task Rows_come_in_rank_order_with_positions_names_and_avatars_and_survive_a_restart(string store)
    {
        // Not an await using, because RestartAsync replaces the server below; the finally block
        // disposes whichever one is current.
        var server = await TestBackend.StartAsync(store);
        try
        {
            var players = new List<BackendClient>();
            for (var i = 0; i < 25; i++)
            {
                var player = await server.GuestAsync();
                await player.UpdateDisplayNameAsync($"Player {i:00}");
                await player.UpdateAvatarUrlAsync($"http://127.0.0.1/a/{i}.png");
                // Wins 0..24, with 10 and 11 tied at 10.
                Assert.True((await server.ScoreAsync(player, i == 11 ? 10 : i)).Success);
                players.Add(player);
            }
            var top = (await players[0].GetLeaderboardAsync(Score, 0, 20)).Value!;
            Assert.Equal(20, top.Count);
            Assert.Equal(Enumerable.Range(0, 20), top.Select(e => e.Position));
            Assert.Equal("Player 24", top[0].DisplayName);
            Assert.Equal(24, top[0].StatValue);
            Assert.Equal("http://127.0.0.1/a/24.png", top[0].AvatarUrl);
            Assert.True(top.Zip(top.Skip(1)).All(p => p.First.StatValue >= p.Second.StatValue));
            // Wins 24 down to 12 fill positions 0 to 12, so the two players tied at 10 take 13 and
            // 14, in ordinal order of account id.
            var tied = top.Where(e => e.StatValue == 10).Select(e => e.AccountId).ToList();
            Assert.Equal(tied.Order(StringComparer.Ordinal), tied);

            // Player 2 has 22 players ahead, and positions count from 0, so 22 is expected.
            var own = Assert.Single((await players[2].GetLeaderboardAroundPlayerAsync(Score, 1)).Value!);
            Assert.Equal((22, players[2].AccountId, 2), (own.Position, own.AccountId, own.StatValue));
            // Player 0 asks about player 12, who stands at position 12; a window of five centred
            // there covers 10 to 14.
            var around = (await players[0].GetLeaderboardAroundPlayerAsync(Score, 5, players[12].AccountId)).Value!;
            Assert.Equal([10, 11, 12, 13, 14], around.Select(e => e.Position));
            Assert.Equal(players[12].AccountId, around[2].AccountId);

            // A win moves the player up at once; a player who never posted comes last with 0.
            Assert.True((await server.ScoreAsync(players[2], 100)).Success);
            Assert.Equal(0, (await players[2].GetLeaderboardAroundPlayerAsync(Score, 1)).Value![0].Position);
            var newcomer = await server.GuestAsync();
            var last = Assert.Single((await newcomer.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!);
            // The 25 players who posted hold positions 0 to 24. The newcomer follows at 25, even
            // behind the player who posted 0.
            Assert.Equal((25, 0), (last.Position, last.StatValue));
            Assert.Equal(400, (await newcomer.GetLeaderboardAsync(Score, 0, 0)).Status);
            Assert.Equal(400, (await newcomer.GetLeaderboardAsync(Score, -1, 20)).Status);

            server = await server.RestartAsync();
            var reread = (await (await server.GuestAsync()).GetLeaderboardAsync(Score, 0, 30)).Value!;
            // Thirty rows are asked for and 25 come back: the guests who never posted are not rows
            // of the board.
            Assert.Equal(25, reread.Count);
            Assert.Equal(players[2].AccountId, reread[0].AccountId);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void The_ranked_board_agrees_with_a_plain_sort_through_many_changes()
    {
        // A fixed seed makes every run draw the same sequence.
        var draw = new Random(7);
        var values = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            // 3000 ids share 50 possible scores, about 60 to a score, so the order among ties is
            // tested heavily.
            values[$"p{i:0000}"] = draw.Next(0, 50);
        }
        var board = new RankedBoard(values.Select(v => (v.Key, v.Value)));
        for (var step = 0; step < 6000; step++)
        {
            // Ids run to p3499 while the board starts with p0000 to p2999, so Set both moves
            // existing entries and inserts new ones.
            var id = $"p{draw.Next(0, 3500):0000}";
            values[id] = draw.Next(0, 50);
            board.Set(id, values[id]);
        }
        var expected = values.OrderByDescending(v => v.Value).ThenBy(v => v.Key, StringComparer.Ordinal).Select(v => v.Key).ToList();
        Assert.Equal(expected.Count, board.Count);
        Assert.Equal(expected, board.Page(0, expected.Count).Select(p => p.Entry.AccountId));
        Assert.Equal(expected.Skip(1234).Take(20), board.Page(1234, 20).Select(p => p.Entry.AccountId));
        foreach (var index in new[] { 0, 1, 999, 1024, 2048, expected.Count - 1 })
        {
            // PositionOf must be the inverse of paging: the id sorted at an index reports that
            // index.
            Assert.Equal(index, board.PositionOf(expected[index]));
        }
        // An unknown id gives null, not a position at the end.
        Assert.Null(board.PositionOf("nobody"));
    }
}
