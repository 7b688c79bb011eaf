/*
 * Runs two menu harnesses side by side and checks that the store manager and timer looked up for
 * one host are not those of the other. State kept in a static field would be shared by both and
 * fail here.
 */
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Online;

namespace Stumpora.Game.Tests.Menu;

/// <summary>Two games in one process (as the online tests run them) keep their own long-lived state.</summary>
public sealed class TwoGamesInOneProcessTests
{
    [Fact]
    public void A_purchase_started_in_one_game_waits_in_that_game_alone_and_grants_there()
    {
        using var ann = new MenuHarness(seed: 1);
        using var ben = new MenuHarness(seed: 2);
        ann.Host.RunFor(0.2);
        ben.Host.RunFor(0.2);
        var (annStore, benStore) = (IAPManager.Of(ann.Host)!, IAPManager.Of(ben.Host)!);
        Assert.NotSame(annStore, benStore);
        var benCoins = ben.Record.player_TotalCoins;
        var annCoins = ann.Record.player_TotalCoins;

        // The button is bound to Ann's store and only starts the purchase, which then waits for
        // Confirm.
        new Buybuttonscript(BuyType.dealPack4, annStore).BuyButton();
        Assert.NotNull(annStore.Service!.AwaitingConfirmation);
        Assert.Null(benStore.Service!.AwaitingConfirmation);
        annStore.Service.Confirm(true);
        ann.Host.RunFor(0.2);
        // Ben's game runs as well, so a grant that leaked into it would have time to reach his
        // coins.
        ben.Host.RunFor(0.2);

        Assert.Equal(annCoins + StorePacks.All.First(p => p.Type == BuyType.dealPack4).Coins, ann.Record.player_TotalCoins);
        Assert.Equal(benCoins, ben.Record.player_TotalCoins);
    }

    [Fact]
    public void Each_game_has_its_own_clock_controller()
    {
        using var ann = new MenuHarness(seed: 1);
        using var ben = new MenuHarness(seed: 2);
        var annTimer = GlobalTimerManager.sharedInstance(ann.Host);
        Assert.NotNull(annTimer);
        Assert.NotSame(annTimer, GlobalTimerManager.sharedInstance(ben.Host));
    }
}
