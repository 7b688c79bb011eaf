/*
 * Serves pages of one statistic's board, either from a given position or around a player. Both
 * entry points check the statistic name, get the board from the statistic store, check the page
 * size, read a page and join it with names from the account store. The class keeps no board state
 * of its own.
 */
using Stumpora.Server.Backend.Accounts;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Leaderboards;

/// <summary>Leaderboard pages with display names and avatars; positions are 0-based.</summary>
public sealed class LeaderboardService(StatisticStore statistics, AccountStore accounts, BackendOptions options)
{
    public async Task<List<LeaderboardEntry>> FromPositionAsync(string? statisticName, int start, int max)
    {
        var board = await statistics.BoardAsync(StatisticStore.StatisticName(statisticName));
        CheckPage(max);
        if (start < 0)
        {
            throw BackendException.Invalid("Invalid input parameters", "StartPosition: must be 0 or more.");
        }
        return await WithNamesAsync(await board.PageAsync(start, max));
    }

    /// <summary>
    /// Entries around a player, the player in the middle when possible. A player without a value
    /// is ranked after everyone, with value 0.
    /// </summary>
    public async Task<List<LeaderboardEntry>> AroundAsync(string? statisticName, string accountId, int max)
    {
        var board = await statistics.BoardAsync(StatisticStore.StatisticName(statisticName));
        CheckPage(max);
        var position = await board.PositionOfAsync(accountId);
        if (position is null)
        {
            var last = await board.CountAsync();
            // Leaves one place for the player, who is appended below. With 50 ranked players and a
            // max of 10 this reads positions 41 to 49, and the player follows at 50. A max of 1
            // reads nothing, so the player stands alone.
            var entries = await WithNamesAsync(await board.PageAsync(Math.Max(0, last - (max - 1)), max - 1));
            var names = await accounts.GetNamesAsync([accountId]);
            if (names.TryGetValue(accountId, out var own))
            {
                entries.Add(new LeaderboardEntry(last, accountId, own.DisplayName, 0, own.AvatarUrl));
            }
            return entries;
        }
        // With a max of 10, position 20 gives start 16 and a page of 16 to 25. Near the top the
        // start stops at 0; near the bottom the page just comes out shorter.
        var start = Math.Max(0, position.Value - ((max - 1) / 2));
        return await WithNamesAsync(await board.PageAsync(start, max));
    }

    private void CheckPage(int max)
    {
        if (max < 1 || max > options.MaxLeaderboardPage)
        {
            throw BackendException.Invalid("Invalid input parameters", $"MaxResultsCount: 1 to {options.MaxLeaderboardPage}.");
        }
    }

    private async Task<List<LeaderboardEntry>> WithNamesAsync(List<(int Position, RankedBoard.Entry Entry)> page)
    {
        // One lookup covers the whole page; the rank order comes from the page, not from the
        // lookup's result.
        var names = await accounts.GetNamesAsync(page.Select(p => p.Entry.AccountId).ToList());
        return page.Select(p =>
        {
            names.TryGetValue(p.Entry.AccountId, out var n);
            return new LeaderboardEntry(p.Position, p.Entry.AccountId, n.DisplayName, p.Entry.Value, n.AvatarUrl);
        }).ToList();
    }
}
