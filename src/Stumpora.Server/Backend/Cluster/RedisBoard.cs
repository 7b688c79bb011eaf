using StackExchange.Redis;
using Stumpora.Server.Backend.Leaderboards;

namespace Stumpora.Server.Backend.Cluster;

/// <summary>
/// A board in a Redis sorted set. Scores are the values negated, so ascending order is higher value
/// first and equal scores fall in member order, which is the account ids' ordinal order.
/// </summary>
internal sealed class RedisBoard(IDatabase db, RedisKey ranks) : IRankedBoard
{
    public async Task<int> CountAsync() => (int)await db.SortedSetLengthAsync(ranks);

    public async Task<int?> PositionOfAsync(string accountId) =>
        await db.SortedSetRankAsync(ranks, accountId) is { } rank ? (int)rank : null;

    public async Task<List<(int Position, RankedBoard.Entry Entry)>> PageAsync(int start, int count)
    {
        if (count <= 0)
        {
            return [];
        }
        var entries = await db.SortedSetRangeByRankWithScoresAsync(ranks, start, (long)start + count - 1);
        return entries.Select((e, i) => (start + i, new RankedBoard.Entry((int)-e.Score, e.Element.ToString()))).ToList();
    }
}
