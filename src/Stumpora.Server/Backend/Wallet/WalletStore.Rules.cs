/*
 * Decides whether a wallet booking is explained by the game's rules and by what the database
 * already holds. ExplainAsync picks the rule by the booking's reason and compares the change with
 * earlier bookings or receipts, inside the caller's transaction; it writes nothing, and returning
 * means the booking is accepted. Require turns a broken rule into a 409. Prizes of online matches
 * go through ClaimOnlinePrizeAsync instead, which polls for the row that MatchRecords books and
 * answers with the balances.
 */
using System.Data.Common;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Wallet;

public sealed partial class WalletStore
{
    /// <summary>Refuses (409) a booking that no record or rule of the game explains.</summary>
    private async Task ExplainAsync(DbConnection c, DbTransaction t, string accountId, WalletBooking booking, WalletBalances current, long now)
    {
        var d = booking.Change;
        var reference = booking.Reference ?? "";
        switch (booking.Reason)
        {
            case WalletReason.Stake:
                // Clearing the coins first lets one comparison pin down all the other members: a
                // life less, a match more, and no powers or wins.
                Require(d with { Coins = 0 } == new WalletChange(Lives: -1, Matches: 1), "a stake takes a life and counts one match.");
                // Coins carry the sign of the movement, so an entry of 250 arrives as -250; a
                // change of +250 is looked up as -250 and refused.
                Require(d.Coins == 0 || options.MatchEntries.Contains(-d.Coins), "a stake is the entry of a match type (or nothing, when the player cannot pay it).");
                Require(reference.StartsWith(WalletBooking.ComputerMatch, StringComparison.Ordinal) || reference.StartsWith(WalletBooking.RoomMatch, StringComparison.Ordinal),
                    "a stake names its match (computer:ID or room:NAME).");
                return;
            case WalletReason.Prize:
                // Only stakes within MatchLifetime count, so with the default of three hours a
                // later claim finds no stake and is refused.
                var stakes = await Sql.ListAsync(c, t,
                    "SELECT coins, created_ms FROM wallet_bookings WHERE account_id = @a AND reason = 'Stake' AND reference = @r AND created_ms >= @since",
                    r => (Coins: r.GetInt32(0), At: r.GetInt64(1)), ("@a", accountId), ("@r", reference), ("@since", now - (long)options.MatchLifetime.TotalMilliseconds));
                // Must stay ahead of the lines that read stakes[0], as it throws when the list is
                // empty. Two stakes under one reference are refused too, and so is a stake of 0
                // coins, which pays no prize.
                Require(reference.StartsWith(WalletBooking.ComputerMatch, StringComparison.Ordinal) && stakes.Count == 1 && stakes[0].Coins < 0,
                    "no recorded start of this match against the computer with an entry paid.");
                Require(now - stakes[0].At >= (long)options.MinComputerMatch.TotalMilliseconds, "the match started too short a time ago to be over.");
                var stake = stakes[0].Coins;
                Require(await Sql.ScalarAsync(c, t, "SELECT 1 FROM wallet_bookings WHERE account_id = @a AND reason = 'Prize' AND reference = @r", ("@a", accountId), ("@r", reference)) is null,
                    "this match's prize is booked already.");
                // The stake is stored negative, so -250 gives -2 * -250 = 500 coins.
                Require(d == new WalletChange(Coins: -2 * stake, Wins: 1), "a prize is twice the match's stake and one win.");
                return;
            case WalletReason.Reward:
                // The life is judged against the current balances: a player with one life left can
                // only get the coins.
                Require(d == new WalletChange(Coins: options.VideoRewardCoins) || (current.Lives == 0 && d == new WalletChange(Lives: 1)),
                    $"a video gives {options.VideoRewardCoins} coins, or a life to a player who has none.");
                return;
            case WalletReason.LuckyRoll:
                Require(LuckyRollPrizes.Of(reference) is { IsNone: false } prize && prize == d, "not a prize of the lucky roll.");
                return;
            case WalletReason.Purchase:
                var product = await Sql.ScalarAsync(c, t, "SELECT product_id FROM purchase_receipts WHERE transaction_id = @t AND account_id = @a", ("@t", reference), ("@a", accountId));
                // The pack's contents come from the product on the receipt, not from the claim. A
                // transaction that is unknown or belongs to another account yields null, which
                // fails the string test.
                Require(product is string id && StoreGrants.Of(id) == d, "no receipt of this player's redeemed for this pack.");
                Require(await Sql.ScalarAsync(c, t, "SELECT 1 FROM wallet_bookings WHERE account_id = @a AND reason = 'Purchase' AND reference = @r", ("@a", accountId), ("@r", reference)) is null,
                    "this receipt's pack is booked already.");
                return;
            case WalletReason.LifeRefill:
                Require(d.Lives > 0 && d with { Lives = 0 } == WalletChange.None, "a refill gives lives only.");
                return;
            case WalletReason.PowerUse:
                // With the three powers cleared nothing may remain, so a change that also moves
                // coins, lives, wins or matches is refused.
                Require(d.OnlyTakes && d with { PlusOne = 0, Boomerang = 0, Shield = 0 } == WalletChange.None, "a power use takes powers only.");
                return;
            case WalletReason.CenturyReward:
                Require(d == new WalletChange(PlusOne: 1) || d == new WalletChange(Shield: 1), "a century gives one plus one or one shield.");
                var started = await Sql.ScalarAsync(c, t,
                    "SELECT 1 FROM wallet_bookings WHERE account_id = @a AND reason = 'Stake' AND reference = @r AND created_ms >= @since",
                    ("@a", accountId), ("@r", reference), ("@since", now - (long)options.MatchLifetime.TotalMilliseconds));
                // Counts the rewards booked before this one: with the default limit of 4, a count
                // of 3 lets the fourth through and a count of 4 refuses the fifth.
                var given = Convert.ToInt32(await Sql.ScalarAsync(c, t,
                    "SELECT COUNT(*) FROM wallet_bookings WHERE account_id = @a AND reason = 'CenturyReward' AND reference = @r", ("@a", accountId), ("@r", reference)) ?? 0,
                    System.Globalization.CultureInfo.InvariantCulture);
                Require(started is not null && given < options.CenturyRewardsPerMatch, "no match of this player's that can give this century reward.");
                return;
            case WalletReason.Refund:
                var taken = await Sql.ListAsync(c, t,
                    "SELECT coins, lives, matches FROM wallet_bookings WHERE account_id = @a AND reason = 'Stake' AND reference = @r AND created_ms >= @since",
                    r => new WalletChange(Coins: r.GetInt32(0), Lives: r.GetInt32(1), Matches: r.GetInt32(2)), ("@a", accountId), ("@r", reference), ("@since", now - (long)options.MatchLifetime.TotalMilliseconds));
                Require(reference.StartsWith(WalletBooking.RoomMatch, StringComparison.Ordinal) && taken.Count == 1, "no recorded stake of this online match.");
                Require(await Sql.ScalarAsync(c, t, "SELECT 1 FROM wallet_bookings WHERE account_id = @a AND reason IN ('Prize', 'Refund') AND reference = @r", ("@a", accountId), ("@r", reference)) is null,
                    "this match has its prize or its refund already.");
                // Each member is the stake's with its sign turned: a stake of -250 coins, -1 life
                // and +1 match is refunded by +250, +1 and -1.
                Require(d == new WalletChange(Coins: -taken[0].Coins, Lives: -taken[0].Lives, Matches: -taken[0].Matches), "a refund gives back exactly the match's stake.");
                return;
            default:
                // A reason without a rule is a malformed booking, so it gets a 400 and not the 409
                // of an unexplained change.
                throw WalletRefusal.Invalid("unknown reason.");
        }
    }

    /// <summary>
    /// An online match's prize is booked by the room service's record, never by a client: the claim
    /// is answered once that record (of the last won match, waited for a little) gives the same.
    /// </summary>
    private async Task<WalletBalances> ClaimOnlinePrizeAsync(string accountId, WalletBooking booking)
    {
        // The default wait of 10 seconds at 100 ms a poll gives 100 tries; a wait shorter than one
        // poll still gets one look.
        var tries = Math.Max(1, (int)(options.RecordWait / RecordPoll));
        for (var attempt = 1; ; attempt++)
        {
            var since = clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)options.MatchLifetime.TotalMilliseconds;
            // Newest first, because only the first row is compared with the claim. MatchRecords
            // writes these rows under "match:" and the match's id, so the client's own reference
            // plays no part.
            var booked = await database.ReadAsync(c => Sql.ListAsync(c, null,
                "SELECT b.coins, b.wins FROM wallet_bookings b WHERE b.account_id = @a AND b.reason = 'Prize' AND b.reference LIKE 'match:%' AND b.created_ms >= @since ORDER BY b.created_ms DESC",
                r => new WalletChange(Coins: r.GetInt32(0), Wins: r.GetInt32(1)), ("@a", accountId), ("@since", since)));
            if (booked.Count > 0 && booked[0] == booking.Change)
            {
                // The coins and the win were added when the record was booked. The claim only
                // reads the balances, so sending it again pays nothing twice.
                return await GetAsync(accountId);
            }
            if (attempt >= tries)
            {
                throw WalletRefusal.Unexplained(booked.Count > 0
                    ? $"the room service booked {booked[0]} for the last match won, not this."
                    : "the room service recorded no match that this player won.");
            }
            await Task.Delay(RecordPoll);
        }
    }

    /// <summary>
    /// Also the divisor for the number of tries, so changing it alters how often the database is
    /// asked but hardly how long a claim waits.
    /// </summary>
    private static readonly TimeSpan RecordPoll = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Arguments are evaluated before the call, so a query written inside a Require has run by the
    /// time the rule is judged.
    /// </summary>
    private static void Require(bool explained, string why)
    {
        if (!explained)
        {
            throw WalletRefusal.Unexplained(why);
        }
    }
}
