// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Menu;

/// <summary>
/// Each test takes a guest from the login window to the main menu, acts there, and then compares
/// three places: the live record, the settings on the device, and the back-end. The back-end is
/// read through a second client signed in with the same custom id, so the game's own copy can't
/// hide a save that never arrived.
/// </summary>
public sealed class WholeRoadTests
{
    [Fact]
    public void A_guest_plays_a_match_against_the_computer_and_the_result_is_kept_on_the_device_and_the_back_end()
    {
        using var h = new LoginHarness();
        var game = h.StartGame(s =>
        {
            s.SetInt(StoredKeys.Terms, 1);
            s.SetInt(StoredKeys.StartTutorial, 1);
        });
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        // The click waits until the login panel is active and the splash video is gone; both
        // conditions are needed before the guest button is used.
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        window.guestLogin.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        game.RunFrame();
        var record = LoginHarness.Record(game);
        // The values are copied out because the match changes this same record object; holding
        // only the reference would compare the new numbers with themselves.
        var before = (record.player_TotalCoins, record.playerLife, record.totalMatches, record.totalWins);
        var settings = game.GetService<StoredSettings>();
        var customId = settings.GetString(StoredKeys.CustomID);

        // Play of the cheapest match type: 100 coins in, 200 to the winner.
        game.CurrentScene!.Find<MainMenuManager>()!.PlayGame(1);
        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == LobbyManager.SceneName, 2));
        game.RunFrame();
        var lobby = game.CurrentScene!.Find<LobbyManager>()!;
        Assert.True(game.RunUntil(() => lobby.Phase == "ComputerCounting", 15));
        Assert.Equal(1, settings.GetInt(StoredKeys.IsAi));
        // Coins, life and match count have already changed by the time the lobby counts down
        // against the computer, before the match scene loads. With 1000 coins at the start, the
        // record now holds 900.
        Assert.Equal((before.player_TotalCoins - 100, before.playerLife - 1, before.totalMatches + 1),
            (record.player_TotalCoins, record.playerLife, record.totalMatches));

        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == MatchScene.Name, 10));
        // Autoplay takes the player's part, so the match reaches a result without scripted input.
        game.CurrentScene!.Add(new MatchAutoplay());
        var ui = game.CurrentScene!.Find<UIController>()!;
        Assert.True(game.RunUntil(() => ui.result is not null, 3600));
        var won = ui.result!.playerAnim is "Win" or "Draw";
        // The outcome isn't fixed, so the expected coins follow from it. A draw pays like a win
        // and also counts in totalWins: from 1000 coins, a win or a draw ends at 1100 and a loss
        // at 900.
        var expectedCoins = before.player_TotalCoins - 100 + (won ? 200 : 0);
        Assert.Equal((expectedCoins, before.totalWins + (won ? 1 : 0)), (record.player_TotalCoins, record.totalWins));

        game.LoadScene(MainMenuManager.SceneName);
        game.RunFor(1);
        var menu = game.CurrentScene!.Find<MainMenuManager>()!;
        Assert.Equal(MainMenuManager.InsertCommas(expectedCoins), menu.TotalCoins_Mainmenu_T);

        // On the device...
        Assert.Equal(record.lastscore, record.highestscore);
        // The device keeps the player data as one stored text, so it is parsed back with the
        // game's own DataManager.Parse instead of being read from the live record.
        var device = DataManager.Parse(settings.GetString(StoredKeys.PlayerData))!;
        Assert.Equal((expectedCoins, before.totalMatches + 1, record.totalWins, before.playerLife - 1),
            (device.player_TotalCoins_Save, device.totalMatches_Save, device.totalWins_Save, device.playerlife_Save));

        // ...and on the back-end, read back as the same guest.
        var check = h.NewClient();
        Assert.True(check.LoginWithCustomIdAsync(customId, false).GetAwaiter().GetResult().Success);
        // The save reaches the back-end while the game runs, so the condition is asked again as
        // the pump goes on. An absent key or text that doesn't parse counts as not there yet, and
        // the four values must match in the same reply.
        LoginHarness.Pump(game, () =>
            check.GetPlayerDataAsync().GetAwaiter().GetResult().Value?.GetValueOrDefault(MyConstants.KEY_PLAYER_DATA) is { } saved
            && DataManager.Parse(saved) is { } server
            && (server.player_TotalCoins_Save, server.totalMatches_Save, server.totalWins_Save, server.highestscore_Save)
               == (expectedCoins, before.totalMatches + 1, record.totalWins, record.highestscore));
        // A win or draw must bring the new win total to the leaderboard, which is waited for.
        // After a loss there is nothing to wait for, so one read checks that no statistic exceeds
        // the wins from before the match.
        if (won)
        {
            LoginHarness.Pump(game, () => check.GetPlayerStatisticsAsync().GetAwaiter().GetResult().Value?
                .Any(s => s.StatisticName == MyConstants.GLOBAL_LEADERBOARD_SCORE && s.Value == record.totalWins) == true);
        }
        else
        {
            Assert.DoesNotContain(check.GetPlayerStatisticsAsync().GetAwaiter().GetResult().Value!, s => s.Value > before.totalWins);
        }
    }

    [Fact]
    public void A_bought_pack_is_granted_once_and_saved_to_the_back_end_and_a_replayed_receipt_grants_nothing()
    {
        using var h = new LoginHarness();
        var game = h.StartGame(s =>
        {
            s.SetInt(StoredKeys.Terms, 1);
            s.SetInt(StoredKeys.StartTutorial, 1);
        });
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        window.guestLogin.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        game.RunFrame();
        var iap = game.CurrentScene!.Find<IAPManager>()!;
        // Buying starts only after the store reports that it is initialized.
        LoginHarness.Pump(game, iap.IsInitialized);
        var record = LoginHarness.Record(game);
        var coins = record.player_TotalCoins;
        var powers = record.plusOne;

        iap.Buy(BuyType.dealPack4);
        // The product is kept before the purchase is confirmed, because its transaction is
        // delivered a second time further down.
        var product = iap.Service!.AwaitingConfirmation!;
        iap.Service.Confirm(true);
        // This pack adds 150000 coins and four plusOne powers. The coins are awaited because the
        // grant comes some frames after the confirmation.
        LoginHarness.Pump(game, () => record.player_TotalCoins == coins + 150000);
        Assert.Equal(powers + 4, record.plusOne);

        var check = h.NewClient();
        Assert.True(check.LoginWithCustomIdAsync(game.GetService<StoredSettings>().GetString(StoredKeys.CustomID), false).GetAwaiter().GetResult().Success);
        // Coins and powers are taken from one parsed reply, so a save holding only half of the
        // pack doesn't pass.
        LoginHarness.Pump(game, () =>
            check.GetPlayerDataAsync().GetAwaiter().GetResult().Value?.GetValueOrDefault(MyConstants.KEY_PLAYER_DATA) is { } saved
            && DataManager.Parse(saved) is { player_TotalCoins_Save: var c, plusOne_Save: var p } && c == coins + 150000 && p == powers + 4);

        // The store delivering the same transaction again (a replay) is refused by the back-end.
        iap.ProcessPurchase(product);
        // Waiting for the refusal in the log matters: the coins would also be unchanged just after
        // the call, before any answer had come. The extra half second then leaves room for a late
        // grant to show.
        LoginHarness.Pump(game, () => game.Log.Contains($"Receipt {product.TransactionId} was already redeemed"));
        game.RunFor(0.5);
        Assert.Equal(coins + 150000, record.player_TotalCoins);
    }

    [Fact]
    public void A_name_edited_in_the_profile_reaches_the_back_end_and_a_refused_one_is_undone()
    {
        using var h = new LoginHarness();
        var game = h.StartGame(s =>
        {
            s.SetInt(StoredKeys.Terms, 1);
            s.SetInt(StoredKeys.StartTutorial, 1);
        });
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        window.guestLogin.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        game.RunFrame();
        var settings = game.GetService<StoredSettings>();
        var check = h.NewClient();
        Assert.True(check.LoginWithCustomIdAsync(settings.GetString(StoredKeys.CustomID), false).GetAwaiter().GetResult().Success);
        var menu = game.CurrentScene!.Find<MainMenuManager>()!;

        // The surrounding spaces are dropped on the way: "  Asha Rao " is stored as "Asha Rao" on
        // the device and the back-end.
        menu.NameChange("  Asha Rao ");
        LoginHarness.Pump(game, () => settings.GetString(StoredKeys.PlayerName) == "Asha Rao"
            && check.GetPlayerDataAsync().GetAwaiter().GetResult().Value?.GetValueOrDefault(MyConstants.KEY_PLAYER_DATA) is { } saved
            && DataManager.Parse(saved)?.player_Name_Save == "Asha Rao");
        // The display name in the profile is held apart from the saved player data, so it gets its
        // own check.
        Assert.Equal("Asha Rao", check.GetPlayerProfileAsync().GetAwaiter().GetResult().Value!.DisplayName);
        Assert.False(menu.nameErrorShown);

        // Too short for the back-end: its message shows and the accepted name comes back, on the device too.
        menu.NameChange("Al");
        // The new name goes into the record at once, before the back-end has answered. The refusal
        // therefore has to put the old one back.
        Assert.Equal("Al", LoginHarness.Record(game).player_Name);
        LoginHarness.Pump(game, () => menu.nameErrorShown);
        Assert.False(string.IsNullOrEmpty(menu.nameErrorText));
        Assert.Equal(("Asha Rao", "Asha Rao"), (LoginHarness.Record(game).player_Name, menu.profileName));
        Assert.Equal("Asha Rao", DataManager.Parse(settings.GetString(StoredKeys.PlayerData))!.player_Name_Save);
        // Half a second more gives a save of the refused name time to arrive, so the two reads
        // below would catch it.
        game.RunFor(0.5);
        Assert.Equal("Asha Rao", DataManager.Parse(check.GetPlayerDataAsync().GetAwaiter().GetResult().Value![MyConstants.KEY_PLAYER_DATA])!.player_Name_Save);
        Assert.Equal("Asha Rao", check.GetPlayerProfileAsync().GetAwaiter().GetResult().Value!.DisplayName);
    }
}
