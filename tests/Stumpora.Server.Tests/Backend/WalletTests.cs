/*
 * Books wallet changes through a game client against a running backend and checks the balances,
 * score, leaderboard, analytics and saved record that result. A booking carries an id, a reason, a
 * reference such as a match or transaction, and the change it asks for. Status 409 means the rules
 * refuse it, 429 that a ceiling is reached, and sending the same id again returns the balance
 * without counting twice. Expected numbers start from a new account: 200 coins, 5 lives, 5 of each
 * power, no wins or matches.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Wallet;
using static Stumpora.Server.Tests.Backend.WalletPlays;

namespace Stumpora.Server.Tests.Backend;

public sealed class WalletTests
{
    private const string Score = "Global Leaderboard Score";

    /// <summary>
    /// Builds the saved-game JSON the client uploads under KeyPlayerData, with its balance fields
    /// filled from the given wallet so a test can make the two agree or differ.
    /// </summary>
    private static string Record(WalletBalances b) =>
        $$"""{"player_Name_Save":"Ann","player_TotalCoins_Save":{{b.Coins}},"totalWins_Save":{{b.Wins}},"totalMatches_Save":{{b.Matches}},"playerlife_Save":{{b.Lives}},"plusOne_Save":{{b.PlusOne}},"boomerang_Save":{{b.Boomerang}},"out_Notout_Save":{{b.Shield}},"dataVersion":2}""";

    /// <summary>
    /// A player without the statistic counts as 0; two entries of that name would make
    /// SingleOrDefault throw.
    /// </summary>
    private static async Task<int> ScoreOf(BackendClient player) =>
        (await player.GetPlayerStatisticsAsync()).Value!.SingleOrDefault(s => s.StatisticName == Score)?.Value ?? 0;

    [Theory, SqliteStore, PostgresStore]
    public async Task Coins_a_score_or_a_grant_that_nothing_explains_are_refused_and_change_nothing(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        var honest = Record(WalletBalances.NewAccount);
        Assert.True((await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = honest })).Success);

        // Only the coins differ from the accepted record, so they alone cause the refusal.
        var rich = await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = Record(WalletBalances.NewAccount with { Coins = 1_000_000_000 }) });
        Assert.Equal(409, rich.Status);
        Assert.Equal(409, (await ann.UpdatePlayerStatisticsAsync([new BackendStatistic(Score, 1_000_000)])).Status);
        // Each entry breaks one rule: a reward too large, a roll paying ten times the 5,000 of an
        // 8, an unknown transaction, prizes for matches without a stake, a stake that adds coins,
        // a power use that earns coins, a refill with lives already full, and a century reward for
        // a match not started. The ids differ, so none can pass as a replay.
        WalletBooking[] unexplained =
        [
            new("a1", WalletReason.Reward, null, new WalletChange(Coins: 1_000_000_000)),
            new("a2", WalletReason.LuckyRoll, "8", new WalletChange(Coins: 50_000)),
            new("a3", WalletReason.Purchase, "no-such-transaction", new WalletChange(Coins: 175000)),
            new("a4", WalletReason.Prize, Computer(), new WalletChange(Coins: 200, Wins: 1)),
            new("a5", WalletReason.Prize, WalletBooking.RoomMatch + "room-1", new WalletChange(Coins: 200, Wins: 1)),
            new("a6", WalletReason.Stake, Computer(), new WalletChange(Coins: 100, Matches: 1)),
            new("a7", WalletReason.PowerUse, null, new WalletChange(PlusOne: -1, Coins: 5)),
            new("a8", WalletReason.LifeRefill, null, new WalletChange(Lives: 1)),
            new("a9", WalletReason.CenturyReward, Computer(), new WalletChange(PlusOne: 1)),
        ];
        foreach (var booking in unexplained)
        {
            var refused = await ann.BookWalletAsync(booking);
            // The message names the booking, since a bare status would not tell which turn of the
            // loop failed.
            Assert.True(refused.Status == 409, $"{booking}: {refused.Status} {refused.ErrorReport}");
        }

        Assert.Equal(WalletBalances.NewAccount, (await ann.GetWalletAsync()).Value);
        // The stored record is still the honest one, so the refused upload did not overwrite it.
        Assert.Equal(honest, (await ann.GetPlayerDataAsync()).Value!["KeyPlayerData"]);
        Assert.Equal(0, await ScoreOf(ann));
        var board = (await ann.GetLeaderboardAsync(Score, 0, 10)).Value!;
        Assert.DoesNotContain(board, e => e.StatValue > 0);
    }

    [Theory, SqliteStore, PostgresStore, RedisStore]
    public async Task A_match_against_the_computer_books_its_stake_then_once_its_prize_win_and_score(string store)
    {
        // The bounds of a prize by its stake; its record's check is the game's (tests/Stumpora.Tests).
        await using var server = await TestBackend.StartAsync(store, null, Unchecked);
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var match = Computer();
        var stake = Stake(match);
        // 200 - 100 = 100 coins, 5 - 1 = 4 lives, and one match started.
        Assert.Equal(new WalletBalances(100, 4, 5, 5, 5, 0, 1), (await ann.BookWalletAsync(stake)).Value);
        // The same booking sent again (a lost answer) counts once.
        Assert.Equal(100, (await ann.BookWalletAsync(stake)).Value!.Coins);

        // Another player cannot book that match's prize; nor a prize that is not the stake's.
        Assert.Equal(409, (await bob.BookWalletAsync(Prize(match))).Status);
        // A prize is twice its entry: this one asks for 10,000 where the stake of 100 allows 200.
        Assert.Equal(409, (await ann.BookWalletAsync(Prize(match, entry: 5000))).Status);
        var prize = Prize(match);
        Assert.Equal(new WalletBalances(300, 4, 5, 5, 5, 1, 1), (await ann.BookWalletAsync(prize)).Value);
        Assert.Equal(300, (await ann.BookWalletAsync(prize)).Value!.Coins);
        // A new id for a match already paid. The line above was a replay and succeeded; this is a
        // second prize and is refused.
        Assert.Equal(409, (await ann.BookWalletAsync(Prize(match))).Status);

        // No statistic has been sent yet, so the score of 1 comes from the booked win itself.
        Assert.Equal(1, await ScoreOf(ann));
        // Analytics holds one event per booking, written with it: the replays and refusals left none.
        var events = await server.Services.GetRequiredService<Stumpora.Server.Backend.Analytics.AnalyticsStore>().EventsOfAsync(ann.AccountId!);
        // Two events in booking order, although five more bookings were sent as replays or
        // refusals.
        Assert.Equal(["Stake", "Prize"], events.Where(e => e.Name == "WalletBooked").Select(e => System.Text.Json.JsonDocument.Parse(e.Parameters).RootElement.GetProperty("reason").GetString()));
        Assert.Equal((ann.AccountId, 1), (await bob.GetLeaderboardAsync(Score, 0, 1)).Value!.Select(e => (e.AccountId, e.StatValue)).Single());
        Assert.Equal(WalletBalances.NewAccount, (await bob.GetWalletAsync()).Value);
        // The record and the score that follow the bookings are taken.
        Assert.True((await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = Record(new WalletBalances(300, 4, 5, 5, 5, 1, 1)) })).Success);
        Assert.True((await ann.UpdatePlayerStatisticsAsync([new BackendStatistic(Score, 1)])).Success);
    }

    [Fact]
    public async Task A_computer_match_pays_only_an_entry_s_prize_and_not_before_it_could_be_over()
    {
        var clock = new ManualTimeProvider(DateTimeOffset.Parse("2026-03-01T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        // The prize may be booked only once 20 seconds have passed since the stake, measured on
        // the manual clock.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, clock, [.. Unchecked, "--Backend:Wallet:MinComputerMatch", "00:00:20"]);
        var ann = await server.GuestAsync();
        // A made-up entry is refused; a player who cannot pay stakes nothing and wins nothing.
        Assert.Equal(409, (await ann.BookWalletAsync(Stake(Computer(), entry: 7))).Status);
        var free = Computer();
        Assert.True((await ann.BookWalletAsync(Stake(free, entry: 0))).Success);
        // A prize of no coins would still add a win, so it is refused for a match staked with
        // nothing.
        Assert.Equal(409, (await ann.BookWalletAsync(Prize(free, entry: 0))).Status);

        var match = Computer();
        Assert.True((await ann.BookWalletAsync(Stake(match))).Success);
        clock.Advance(TimeSpan.FromSeconds(5));
        var early = Prize(match);
        // Only 5 of the 20 seconds have passed.
        Assert.Equal(409, (await ann.BookWalletAsync(early)).Status);
        clock.Advance(TimeSpan.FromSeconds(20));
        // The same booking, id included, is accepted after 25 seconds, so a refusal does not use
        // up its id. Coins are 200 - 100 + 200 = 300, and the free match took a life and a match
        // too, leaving 3 lives and 2 matches.
        Assert.Equal(new WalletBalances(300, 3, 5, 5, 5, 1, 2), (await ann.BookWalletAsync(early)).Value);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task The_game_s_own_grants_are_booked_within_their_rules(string store)
    {
        await using var server = await TestBackend.StartAsync(store, null, "--Backend:Wallet:LuckyRollsPerAccount:Ceiling", "2");
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        // Every call makes a fresh id, so a booking that is to be replayed must be kept in a
        // variable, as second is.
        static WalletBooking Of(WalletReason reason, string? reference, WalletChange change) => new(Guid.NewGuid().ToString("N"), reason, reference, change);

        Assert.Equal(5200, (await ann.BookWalletAsync(Of(WalletReason.LuckyRoll, "8", new WalletChange(Coins: 5000)))).Value!.Coins);
        var second = Of(WalletReason.LuckyRoll, "12", new WalletChange(PlusOne: 1, Shield: 1, Boomerang: 1));
        Assert.Equal(6, (await ann.BookWalletAsync(second)).Value!.PlusOne);
        // A roll sent again (its answer lost) changes nothing and takes none of the allowance.
        Assert.Equal(6, (await ann.BookWalletAsync(second)).Value!.PlusOne);
        Assert.Equal(6, (await ann.BookWalletAsync(second)).Value!.PlusOne);
        // The third roll in the window trips the brake for this player alone.
        Assert.Equal(429, (await ann.BookWalletAsync(Of(WalletReason.LuckyRoll, "1", new WalletChange(Coins: 100)))).Status);
        Assert.True((await bob.BookWalletAsync(Of(WalletReason.LuckyRoll, "1", new WalletChange(Coins: 100)))).Success);

        // 5,200 + 50; the refused third roll added nothing.
        Assert.Equal(5250, (await ann.BookWalletAsync(Of(WalletReason.Reward, null, new WalletChange(Coins: 50)))).Value!.Coins);
        Assert.Equal(5, (await ann.BookWalletAsync(Of(WalletReason.PowerUse, null, new WalletChange(PlusOne: -1)))).Value!.PlusOne);
        // Spent to none: the life a video gives, then the refill up to five and no further.
        for (var i = 0; i < 5; i++)
        {
            Assert.True((await ann.BookWalletAsync(Stake(Computer(), entry: 0))).Success);
        }
        Assert.Equal(1, (await ann.BookWalletAsync(Of(WalletReason.Reward, null, new WalletChange(Lives: 1)))).Value!.Lives);
        Assert.Equal(5, (await ann.BookWalletAsync(Of(WalletReason.LifeRefill, null, new WalletChange(Lives: 4)))).Value!.Lives);
        // Even one life more would make six, so the refill is refused at five.
        Assert.Equal(409, (await ann.BookWalletAsync(Of(WalletReason.LifeRefill, null, new WalletChange(Lives: 1)))).Status);

        // A century reward belongs to a match this player started, a few per match.
        var match = Computer();
        // The life this stake costs is there because the refill above brought ann back to five.
        Assert.True((await ann.BookWalletAsync(Stake(match, entry: 0, lives: -1))).Success);
        // Same match and same change as ann's accepted bookings below; only the player differs.
        Assert.Equal(409, (await bob.BookWalletAsync(Of(WalletReason.CenturyReward, match, new WalletChange(Shield: 1)))).Status);
        for (var i = 0; i < 4; i++)
        {
            Assert.True((await ann.BookWalletAsync(Of(WalletReason.CenturyReward, match, new WalletChange(Shield: 1)))).Success);
        }
        // The four before it were accepted with their own ids, so this fifth one meets the limit
        // per match.
        Assert.Equal(409, (await ann.BookWalletAsync(Of(WalletReason.CenturyReward, match, new WalletChange(Shield: 1)))).Status);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_redeemed_receipt_books_its_pack_once_and_only_for_its_owner(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        // The test server's own store sells the pack and answers with a transaction id and a
        // receipt, tied to no player until one redeems it.
        using var bought = await server.Http.PostAsync("store/purchase", new StringContent("{\"productId\":\"com.stumpora.deal1\"}", Encoding.UTF8, "application/json"));
        var receipt = System.Text.Json.JsonDocument.Parse(await bought.Content.ReadAsStringAsync()).RootElement;
        var transaction = receipt.GetProperty("transactionId").GetString()!;
        // The amounts are already the right ones, so the refusal is due only to the receipt not
        // being redeemed yet.
        Assert.Equal(409, (await ann.BookWalletAsync(new("p0", WalletReason.Purchase, transaction, new WalletChange(Coins: 10000, PlusOne: 1, Boomerang: 1, Shield: 1)))).Status);
        Assert.True((await ann.RedeemPurchaseAsync(transaction, "com.stumpora.deal1", receipt.GetProperty("receipt").GetString()!)).Success);

        var pack = new WalletChange(Coins: 10000, PlusOne: 1, Boomerang: 1, Shield: 1);
        // The transaction is now ann's, but the booking must ask for exactly what its product
        // holds.
        Assert.Equal(409, (await ann.BookWalletAsync(new("p1", WalletReason.Purchase, transaction, pack with { Coins = 175000 }))).Status);
        Assert.Equal(10200, (await ann.BookWalletAsync(new("p2", WalletReason.Purchase, transaction, pack))).Value!.Coins);
        // The id is new, so it is the transaction, already booked by p2, that is refused.
        Assert.Equal(409, (await ann.BookWalletAsync(new("p3", WalletReason.Purchase, transaction, pack))).Status);
        Assert.Equal(409, (await bob.BookWalletAsync(new("p4", WalletReason.Purchase, transaction, pack))).Status);
        Assert.Equal(10200, (await ann.GetWalletAsync()).Value!.Coins);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Records_saved_before_the_wallet_open_it_with_their_balances(string store)
    {
        // No await using here: the variable is assigned again by the restart, and the finally
        // block must dispose whichever server is current.
        var server = await TestBackend.StartAsync(store);
        try
        {
            var (ann, bob) = ((await server.GuestAsync()).AccountId!, (await server.GuestAsync()).AccountId!);
            // The values all differ, so two fields mixed up on the way into the wallet would show.
            var old = new WalletBalances(12345, 2, 7, 0, 3, 9, 20);
            await server.Services.GetRequiredService<Database>().WriteAsync(async (c, t) =>
            {
                // The schema as it stood before the wallet, with two saved records.
                foreach (var table in new[] { "wallets", "wallet_bookings", "match_records" })
                {
                    await Sql.ExecuteAsync(c, t, "DROP TABLE " + table);
                }
                // With the later versions unrecorded and their tables gone, the next start has to
                // build the wallet from the saved records again.
                await Sql.ExecuteAsync(c, t, "DELETE FROM schema_version WHERE version > 4");
                await Sql.ExecuteAsync(c, t,
                    "INSERT INTO player_data (account_id, data_key, data_value, updated_ms) VALUES (@a, 'KeyPlayerData', @v, 0), (@b, 'KeyPlayerData', 'not a record', 0)",
                    ("@a", ann), ("@v", Record(old)), ("@b", bob));
                return 0;
            });
            // The restart is what opens the wallets; the store is then fetched from the new
            // server's services.
            server = await server.RestartAsync();
            var wallets = server.Services.GetRequiredService<WalletStore>();
            Assert.Equal(old, await wallets.GetAsync(ann));
            // Bob's saved text cannot be read as a record, so he gets a new account's balances and
            // the start does not fail.
            Assert.Equal(WalletBalances.NewAccount, await wallets.GetAsync(bob));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
