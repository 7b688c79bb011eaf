using System.Data.Common;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Leaderboards;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>
/// The wallet the back-end vouches for: each account's coins, lives, powers, wins and matches, and
/// every booking that moved them. A booking counts only when a recorded match, a redeemed receipt or
/// a rule of the game explains it; the player record and the leaderboard score must agree with it.
/// </summary>
public sealed partial class WalletStore(Database database, TimeProvider clock, StatisticStore statistics, RateLimiter limiter, WalletOptions options, BackendOptions backend, ComputerDice dice, IPrizeChecker checker)
{
    /// <summary>The statistic the leaderboard ranks by: the wins the wallet booked.</summary>
    public const string LeaderboardStatistic = "Global Leaderboard Score";

    public const int MaxIdLength = 64;
    public const int MaxReferenceLength = 160;

    public async Task<WalletBalances> GetAsync(string accountId) =>
        await database.ReadAsync(c => WalletLedger.ReadAsync(c, null, accountId)) ?? WalletBalances.NewAccount;

    /// <summary>
    /// Books one change for the account, all or nothing, and answers the balances after it. The same
    /// booking id sent again changes nothing and answers the balances as they are.
    /// </summary>
    public async Task<WalletBalances> BookAsync(string accountId, WalletBooking booking)
    {
        CheckShape(booking);
        if (booking.Reason == WalletReason.Prize && booking.Reference?.StartsWith(WalletBooking.RoomMatch, StringComparison.Ordinal) == true)
        {
            return await ClaimOnlinePrizeAsync(accountId, booking);
        }
        if (NeedsRecord(booking))
        {
            await CheckComputerPrizeAsync(accountId, booking);
        }
        // A booking sent again (its answer was lost) takes none of the player's allowance: the
        // transaction below answers it with the balances as they are.
        if (!await database.ReadAsync(c => WalletLedger.HasBookingAsync(c, null, accountId, booking.Id)))
        {
            await TakeLimitAsync(accountId, booking);
        }
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var told = new List<Task>();
        var result = await database.WriteAsync(
            async (c, t) =>
            {
                var current = await WalletLedger.EnsureAsync(c, t, accountId, now);
                if (await WalletLedger.HasBookingAsync(c, t, accountId, booking.Id))
                {
                    return (Balances: current, Version: -1L);
                }
                await ExplainAsync(c, t, accountId, booking, current, now);
                var next = current.After(booking.Change) ?? throw WalletRefusal.Unexplained("the change would take more than the player has, or more than 5 lives.");
                await WalletLedger.BookAsync(c, t, accountId, booking, next, now);
                if (booking.Reason == WalletReason.Stake && booking.Reference!.StartsWith(WalletBooking.ComputerMatch, StringComparison.Ordinal))
                {
                    await ComputerDice.OpenAsync(c, t, accountId, booking.Reference, now);
                }
                var version = next.Wins != current.Wins ? await StatisticStore.WriteAsync(c, t, accountId, LeaderboardStatistic, next.Wins, now) : -1L;
                return (Balances: next, Version: version);
            },
            committed =>
            {
                if (committed.Version >= 0)
                {
                    told.Add(statistics.CommittedAsync(LeaderboardStatistic, accountId, committed.Balances.Wins, committed.Version));
                }
            },
            partition: accountId);
        await Task.WhenAll(told);
        return result.Balances;
    }

    /// <summary>
    /// Sets an account's balances outright, for operators (a support grant) and tests; no call of the
    /// API reaches it. The leaderboard score follows the wins.
    /// </summary>
    public async Task SetBalancesAsync(string accountId, WalletBalances balances)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var version = await database.WriteAsync(async (c, t) =>
        {
            await WalletLedger.WriteAsync(c, t, accountId, balances, now);
            return await StatisticStore.WriteAsync(c, t, accountId, LeaderboardStatistic, balances.Wins, now);
        }, partition: accountId);
        await statistics.CommittedAsync(LeaderboardStatistic, accountId, balances.Wins, version);
    }

    /// <summary>Refuses a saved player record whose balances are not the wallet's, inside the saving transaction.</summary>
    internal static async Task CheckRecordAsync(DbConnection c, DbTransaction t, string accountId, string record, long now)
    {
        var vouched = await WalletLedger.EnsureAsync(c, t, accountId, now);
        var claimed = WalletLedger.FromRecord(record, vouched) ?? throw WalletRefusal.Invalid($"\"{WalletLedger.RecordKey}\" must be a player record (a JSON object).");
        if (claimed != vouched)
        {
            throw WalletRefusal.Unexplained($"the record's balances ({claimed}) are not the booked ones ({vouched}).");
        }
    }

    /// <summary>Refuses a leaderboard score other than the wins the wallet booked.</summary>
    internal static async Task CheckWinsAsync(DbConnection c, DbTransaction t, string accountId, int score, long now)
    {
        var vouched = await WalletLedger.EnsureAsync(c, t, accountId, now);
        if (score != vouched.Wins)
        {
            throw WalletRefusal.Unexplained($"the score {score} is not the {vouched.Wins} wins the back-end booked.");
        }
    }

    private static void CheckShape(WalletBooking booking)
    {
        if (booking.Id.Length is 0 or > MaxIdLength || booking.Id.Any(ch => !char.IsAsciiLetterOrDigit(ch) && ch is not '-' and not '_'))
        {
            throw WalletRefusal.Invalid($"the id is 1 to {MaxIdLength} letters, digits, - or _.");
        }
        if (booking.Reference is { } r && (r.Length > MaxReferenceLength || r.Any(char.IsControl) || r.Any(char.IsSurrogate)))
        {
            throw WalletRefusal.Invalid($"the reference is at most {MaxReferenceLength} printable characters.");
        }
    }

    private Task TakeLimitAsync(string accountId, WalletBooking booking) => booking.Reason switch
    {
        WalletReason.Reward => limiter.TakeAsync("Rewarded videos", (options.VideoRewardsPerAccount, "wallet:video:" + accountId)),
        WalletReason.LuckyRoll => limiter.TakeAsync("Lucky rolls", (options.LuckyRollsPerAccount, "wallet:lucky:" + accountId)),
        WalletReason.LifeRefill => limiter.TakeAsync("Lives refilled", (options.LifeRefillsPerAccount, "wallet:life:" + accountId)),
        _ => Task.CompletedTask,
    };
}
