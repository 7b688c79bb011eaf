// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Backend;
using Stumpora.Game.Platform.Store;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Menu;

/// <summary>
/// Follows a bought pack's receipt from the store to the coins on the player's record, by way of
/// the list stored under StoredKeys.PendingReceipts. A receipt leaves that list once the back-end
/// has settled it, by a grant or by a refusal, so the tests check the balance and the list
/// together. Each test owns one harness, and a second StartGame on it carries on from what the run
/// before stored.
/// </summary>
public sealed class PendingPurchaseTests
{
    /// <summary>
    /// Coins that one com.stumpora.deal4 pack adds; two packs make 300000 on top of the starting
    /// balance.
    /// </summary>
    private const int Deal4Coins = 150000;

    [Fact]
    public void A_pack_bought_while_the_back_end_is_unreachable_is_granted_once_after_a_restart_and_when_the_network_returns()
    {
        using var h = new LoginHarness();
        // Terms and tutorial are marked as done up front, so neither stands between the login and
        // the menu.
        var game = ToMenu(h.StartGame(s =>
        {
            s.SetInt(StoredKeys.Terms, 1);
            s.SetInt(StoredKeys.StartTutorial, 1);
        }));
        var coins = LoginHarness.Record(game).player_TotalCoins;

        // Bought with the back-end out of reach: kept on the device, nothing granted yet.
        h.Network.Offline = true;
        var first = Buy(game);
        // Waits for the failed attempt to be logged; checked sooner, the unchanged balance would
        // only show that nothing had been tried yet.
        LoginHarness.Pump(game, () => game.Log.Contains($"Receipt {first} for com.stumpora.deal4 could not be redeemed yet"));
        game.RunFor(0.5);
        Assert.Equal(coins, LoginHarness.Record(game).player_TotalCoins);
        // The receipt must be in the stored settings and not just in memory, because the restart
        // below has nothing else to find it by.
        Assert.Contains(first, game.GetService<StoredSettings>().GetString(StoredKeys.PendingReceipts));
        h.Stop(game);

        // A new run on the same home, back-end reachable: granted once, and the list emptied.
        h.Network.Offline = false;
        // Started without a setup callback, so the run uses the settings left by the first one,
        // custom ID included.
        game = ToMenu(h.StartGame());
        var record = LoginHarness.Record(game);
        LoginHarness.Pump(game, () => record.player_TotalCoins == coins + Deal4Coins);
        Assert.Empty(game.CurrentScene!.Find<IAPManager>()!.Pending!.Items);
        Assert.False(game.GetService<StoredSettings>().HasKey(StoredKeys.PendingReceipts));
        // Entering the menu again gives it another chance to redeem; the balance must stay at one
        // grant.
        game.LoadScene(MainMenuManager.SceneName);
        game.RunFor(1);
        Assert.Equal(coins + Deal4Coins, record.player_TotalCoins);

        // Cut off again, then back: the menu asks again when the network returns.
        h.Network.Offline = true;
        var second = Buy(game);
        var reach = game.GetService<ServiceReachability>();
        // The game must have noticed the loss as well as failed the receipt, so that the network's
        // return is a change it can react to.
        LoginHarness.Pump(game, () => !reach.IsReachable && game.Log.Contains($"Receipt {second} for com.stumpora.deal4 could not be redeemed yet"));
        game.RunFor(0.5);
        Assert.Equal(coins + Deal4Coins, record.player_TotalCoins);
        h.Network.Offline = false;
        LoginHarness.Pump(game, () => record.player_TotalCoins == coins + 2 * Deal4Coins);
        Assert.Empty(game.CurrentScene!.Find<IAPManager>()!.Pending!.Items);

        // The back-end keeps what was granted.
        var check = h.NewClient();
        // A separate client logs in under the same custom ID, so the balance read below comes from
        // the back-end and not from the game's memory.
        Assert.True(check.LoginWithCustomIdAsync(game.GetService<StoredSettings>().GetString(StoredKeys.CustomID), false).GetAwaiter().GetResult().Success);
        // Polled, since the save may reach the back-end some time after the coins show in the
        // game.
        LoginHarness.Pump(game, () =>
            check.GetPlayerDataAsync().GetAwaiter().GetResult().Value?.GetValueOrDefault(MyConstants.KEY_PLAYER_DATA) is { } saved
            && DataManager.Parse(saved)?.player_TotalCoins_Save == coins + 2 * Deal4Coins);

        // The store delivering a settled transaction again grants nothing, in this run or the next.
        var iap = game.CurrentScene!.Find<IAPManager>()!;
        // The product still carries the second purchase's transaction, so this is a repeat
        // delivery, as the log line awaited next confirms.
        iap.ProcessPurchase(iap.Service!.WithId("com.stumpora.deal4")!);
        LoginHarness.Pump(game, () => game.Log.Contains($"Receipt {second} was already redeemed"));
        h.Stop(game);
        game = ToMenu(h.StartGame());
        game.RunFor(1);
        Assert.Equal(coins + 2 * Deal4Coins, LoginHarness.Record(game).player_TotalCoins);
        Assert.Empty(game.CurrentScene!.Find<IAPManager>()!.Pending!.Items);
    }

    [Fact]
    public void A_receipt_the_store_never_signed_is_dropped_without_a_grant()
    {
        using var h = new LoginHarness();
        // The receipt names a store and a transaction but carries no signature. It is put in the
        // settings before the start, so the game meets it as a leftover from an earlier run.
        var forged = new List<PendingReceipt>
        {
            new() { ProductId = "com.stumpora.deal4", TransactionId = "Tforged", Receipt = "{\"Store\":\"StumporaStore\",\"TransactionID\":\"Tforged\"}", Asked = true },
        };
        var game = h.StartGame(s =>
        {
            s.SetInt(StoredKeys.Terms, 1);
            s.SetInt(StoredKeys.StartTutorial, 1);
            s.SetString(StoredKeys.PendingReceipts, System.Text.Json.JsonSerializer.Serialize(forged));
        });
        game = ToMenu(game);
        var coins = LoginHarness.Record(game).player_TotalCoins;
        LoginHarness.Pump(game, () => game.Log.Contains("Receipt Tforged was refused"));
        game.RunFor(0.5);
        Assert.Equal(coins, LoginHarness.Record(game).player_TotalCoins);
        Assert.Empty(game.CurrentScene!.Find<IAPManager>()!.Pending!.Items);
        // With the key gone, the next run has no refused receipt to ask about again.
        Assert.False(game.GetService<StoredSettings>().HasKey(StoredKeys.PendingReceipts));
    }

    /// <summary>
    /// Brings a started game to the main menu with its shop ready. A guest login is clicked only
    /// when no custom ID is stored; a later run on the same home skips it and just waits for the
    /// scene.
    /// </summary>
    private static GameHost ToMenu(GameHost game)
    {
        if (game.CurrentScene!.Find<LoginWindow>() is { } window && game.GetService<StoredSettings>().GetString(StoredKeys.CustomID).Length == 0)
        {
            // The button is clicked only once the login panel is showing and the splash video has
            // gone.
            LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
            window.guestLogin.Click();
        }
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        game.RunFrame();
        // The purchase manager sets itself up over several frames, and Buy needs its Service.
        LoginHarness.Pump(game, game.CurrentScene!.Find<IAPManager>()!.IsInitialized);
        return game;
    }

    /// <summary>
    /// Buys the deal4 pack, confirms it in the store and returns the transaction ID. It does not
    /// wait for the coins, so a caller can look at the time between purchase and grant.
    /// </summary>
    private static string Buy(GameHost game)
    {
        var iap = game.CurrentScene!.Find<IAPManager>()!;
        iap.Buy(BuyType.dealPack4);
        var product = iap.Service!.AwaitingConfirmation!;
        iap.Service.Confirm(true);
        LoginHarness.Pump(game, () => product.TransactionId is not null);
        return product.TransactionId!;
    }
}
