using Stumpora.Protocol.Wallet;

namespace Stumpora.Protocol.Tests;

public sealed class WalletRulesTests
{
    public static TheoryData<int, int, int, int, int[]> Ends => new()
    {
        // runs 1, runs 2, lives 1, lives 2: winners
        { 10, 40, 0, 3, [2] },   // a piece without lives loses whatever the runs
        { 40, 10, 3, 0, [1] },
        { 40, 10, 0, 0, [2] },   // both out: player 1's piece went first, as both devices decide it
        { 41, 40, 1, 3, [1] },   // runs decide
        { 40, 40, 2, 3, [2] },   // then the lives
        { 40, 40, 2, 2, [1, 2] }, // a draw counts as a win for both
    };

    [Theory, MemberData(nameof(Ends))]
    public void The_winners_follow_the_match_s_result_rules(int runs1, int runs2, int lives1, int lives2, int[] winners) =>
        Assert.Equal(winners, new MatchState(1, 2, runs1, runs2, lives1, lives2, 0, new PowerCounts(0, 0, 0), new PowerCounts(0, 0, 0)).Winners());

    [Fact]
    public void Balances_never_go_below_nothing_nor_above_five_lives()
    {
        var start = WalletBalances.NewAccount;
        Assert.Equal(start with { Coins = 100, Lives = 4, Matches = 1 }, start.After(new WalletChange(Coins: -100, Lives: -1, Matches: 1)));
        Assert.Null(start.After(new WalletChange(Coins: -201)));
        Assert.Null(start.After(new WalletChange(Lives: 1)));
        Assert.Null(start.After(new WalletChange(Shield: -6)));
        Assert.True(new WalletChange(PlusOne: -1, Matches: 1).OnlyTakes);
        Assert.False(new WalletChange(PlusOne: -1, Coins: 1).OnlyTakes);
    }

    [Fact]
    public void Each_store_product_and_lucky_outcome_grants_one_thing()
    {
        Assert.Equal(new WalletChange(Coins: 150000, PlusOne: 4, Boomerang: 4, Shield: 4), StoreGrants.Of("com.stumpora.deal4"));
        Assert.Null(StoreGrants.Of("com.stumpora.free-coins"));
        Assert.Equal(new WalletChange(Coins: 5000), LuckyRollPrizes.Of("8"));
        Assert.True(LuckyRollPrizes.Of("5")!.IsNone);
        Assert.Null(LuckyRollPrizes.Of("18"));
    }
}
