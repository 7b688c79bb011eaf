using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Leaderboards;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>
/// Books an online match from the room service's record: each winner's win and leaderboard score,
/// and the prize (twice the stake that player booked for the room, settled with it). A record seen
/// again changes nothing.
/// </summary>
public sealed class MatchRecords(Database database, TimeProvider clock, StatisticStore statistics, WalletOptions options, ILogger<MatchRecords> logger) : IMatchRecords
{
    public const string Reference = "match:";

    public async Task RecordAsync(OnlineMatchRecord record)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A record the room service sends again after an outage counts from the match's end: the stake it settles is the one of that match.
        var ended = record.EndedAtMs ?? now;
        var told = new List<Task>();
        var winners = await database.WriteAsync(
            async (c, t) =>
            {
                var inserted = await Sql.ExecuteAsync(c, t,
                    "INSERT INTO match_records (match_id, room, player1, player2, final_state, winners, outcome, recorded_ms) VALUES (@id, @room, @p1, @p2, @s, @w, @o, @now) " +
                    "ON CONFLICT (match_id) DO NOTHING",
                    ("@id", record.MatchId), ("@room", record.Room), ("@p1", record.Player1), ("@p2", record.Player2),
                    ("@s", string.Join(',', record.State.ToWire())), ("@w", string.Join(',', record.Winners)), ("@o", record.Outcome), ("@now", ended));
                var written = new List<(string Account, int Wins, long Version)>();
                if (inserted == 0)
                {
                    return written;
                }
                // What the room saw each player send: the match records uploaded later are checked against it.
                await Sql.ExecuteAsync(c, t, "INSERT INTO match_events (match_id, events1, events2) VALUES (@id, @e1, @e2)",
                    ("@id", record.MatchId), ("@e1", record.Events1?.ToText()), ("@e2", record.Events2?.ToText()));
                foreach (var (account, number) in new[] { (record.Player1, 1), (record.Player2, 2) })
                {
                    var stake = await SettleStakeAsync(c, t, account, record, ended);
                    if (!record.Winners.Contains(number))
                    {
                        continue;
                    }
                    var current = await WalletLedger.EnsureAsync(c, t, account, now);
                    var booking = new WalletBooking(Reference + record.MatchId, WalletReason.Prize, Reference + record.MatchId, new WalletChange(Coins: 2 * stake, Wins: 1));
                    var next = current.After(booking.Change)!;
                    await WalletLedger.BookAsync(c, t, account, booking, next, now);
                    written.Add((account, next.Wins, await StatisticStore.WriteAsync(c, t, account, WalletStore.LeaderboardStatistic, next.Wins, now)));
                }
                return written;
            },
            committed =>
            {
                foreach (var (account, wins, version) in committed)
                {
                    told.Add(statistics.CommittedAsync(WalletStore.LeaderboardStatistic, account, wins, version));
                }
            });
        await Task.WhenAll(told);
        logger.LogDebug("Match {Match} in room {Room} recorded ({Outcome}); booked wins for {Count}", record.MatchId, record.Room, record.Outcome, winners.Count);
    }

    /// <summary>The coins of the player's latest open stake for an online match, marked as settled by this one (0 without one).</summary>
    private async Task<int> SettleStakeAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string account, OnlineMatchRecord record, long ended)
    {
        var open = await Sql.ListAsync(c, t,
            "SELECT booking_id, coins FROM wallet_bookings WHERE account_id = @a AND reason = 'Stake' AND reference LIKE 'room:%' AND settled_by IS NULL AND created_ms >= @since AND created_ms <= @until ORDER BY created_ms DESC",
            r => (Id: r.GetString(0), Coins: r.GetInt32(1)), ("@a", account), ("@since", ended - (long)options.MatchLifetime.TotalMilliseconds),
            // A stake made after the end (the player's next match, while this record waited) is not this match's; a minute allows for the servers' clocks.
            ("@until", ended + 60_000));
        if (open.Count == 0)
        {
            return 0;
        }
        await Sql.ExecuteAsync(c, t, "UPDATE wallet_bookings SET settled_by = @m WHERE account_id = @a AND booking_id = @b",
            ("@m", record.MatchId), ("@a", account), ("@b", open[0].Id));
        return -open[0].Coins;
    }
}
