/*
 * Checks that wallet changes made on the device end up booked once at the back-end, through
 * outages, restarts and false claims. Each test signs a guest in, changes the wallet and pumps
 * frames until the two sides agree. Agreement is read in up to four places: the device's wallet,
 * the back-end's wallet, the player data saved there and the list of pending bookings in the
 * settings. A new account holds 200 coins and 5 lives, from which the expected sums follow.
 */
#pragma warning disable xUnit1031 // the game runs frame by frame on the test thread
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Tests.Account;

public class WalletBookingTests
{
    /// <summary>
    /// The terms are accepted in the settings beforehand, and the click waits until the login panel
    /// shows and the splash video is over. The game is returned once the main menu is the current
    /// scene.
    /// </summary>
    private static GameHost SignedInGuest(LoginHarness h)
    {
        var game = h.StartGame(s => s.SetInt(StoredKeys.Terms, 1));
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        window.guestLogin.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        return game;
    }

    /// <summary>
    /// Reads the save through a second client signed in to the same account, so the answer comes
    /// from the back-end and not from the game's memory. It is null while no player data is stored
    /// or the text does not parse; a Pump comparing it with the wallet then simply keeps waiting.
    /// </summary>
    private static WalletBalances? Saved(LoginHarness h, GameHost game)
    {
        var check = h.NewClient();
        Assert.True(check.LoginWithCustomIdAsync(game.GetService<StoredSettings>().GetString(StoredKeys.CustomID), false).GetAwaiter().GetResult().Success);
        return check.GetPlayerDataAsync().GetAwaiter().GetResult().Value?.GetValueOrDefault(MyConstants.KEY_PLAYER_DATA) is { } text && DataManager.Parse(text) is { } s
            ? new WalletBalances(s.player_TotalCoins_Save, s.playerlife_Save, s.plusOne_Save, s.boomerang_Save, s.out_Notout_Save, s.totalWins_Save, s.totalMatches_Save)
            : null;
    }

    [Fact]
    public void A_device_that_gave_itself_coins_is_refused_and_takes_back_the_balances_the_back_end_booked()
    {
        using var h = new LoginHarness();
        var game = SignedInGuest(h);
        var wallet = LoginHarness.Record(game).Wallet;
        // A tampered device: a billion coins, then an honest video reward and a save.
        wallet.Restore(wallet.Balances with { Coins = 1_000_000_000 });
        // The booking carries the change of 50, not the total, so the back-end goes from 200 to
        // 250 and the device's billion gives way to that.
        wallet.Change(WalletReason.Reward, new WalletChange(Coins: 50));
        LoginHarness.Pump(game, () => wallet.Coins == 250);
        Assert.Equal(WalletBalances.NewAccount with { Coins = 250 }, wallet.Balances);
        LoginHarness.Pump(game, () => Saved(h, game) == wallet.Balances);
        Assert.True(game.Log.Contains("the back-end's are kept"));
        h.Stop(game);
    }

    [Fact]
    public void A_booking_made_while_the_network_is_down_is_sent_again_and_counts_once()
    {
        using var h = new LoginHarness();
        var game = SignedInGuest(h);
        var wallet = LoginHarness.Record(game).Wallet;
        // The network must be down before the change is made, or the first try could already get
        // through.
        h.Network.Offline = true;
        wallet.Change(WalletReason.LuckyRoll, new WalletChange(Coins: 500), "3");
        game.RunFor(1.5);
        h.Network.Offline = false;
        var backend = game.GetService<BackendClient>();
        // 200 + 500 = 700; a booking counted for both its first and its repeated sending would
        // give 1200.
        LoginHarness.Pump(game, () => backend.GetWalletAsync().GetAwaiter().GetResult().Value?.Coins == 700);
        LoginHarness.Pump(game, () => Saved(h, game) == wallet.Balances);
        Assert.Equal(700, wallet.Coins);
        h.Stop(game);
    }

    [Fact]
    public void Bookings_that_outlived_their_tries_in_an_outage_arrive_when_the_back_end_is_back_without_a_new_sign_in()
    {
        using var h = new LoginHarness();
        var game = SignedInGuest(h);
        var wallet = LoginHarness.Record(game).Wallet;
        var settings = game.GetService<StoredSettings>();
        h.Network.Offline = true;
        wallet.Change(WalletReason.LuckyRoll, new WalletChange(Coins: 500), "3");
        wallet.Change(WalletReason.Reward, new WalletChange(Coins: 50));
        // Away until both have used up their own tries (about 15 s of real time each).
        LoginHarness.Pump(game, () => game.Log.Contains("refused the Reward booking"), 90);
        // Running out of tries does not drop a booking: both are still in the stored list, which
        // is what lets them be sent later.
        Assert.Equal(2, PendingCount(settings));
        h.Network.Offline = false;
        var backend = game.GetService<BackendClient>();
        LoginHarness.Pump(game, () => settings.GetString(StoredKeys.PendingBookings) == "[]", 60);
        // Each counted once, in the order made, and the device and the record the back-end keeps agree with its wallet.
        Assert.Equal(WalletBalances.NewAccount with { Coins = 750 }, backend.GetWalletAsync().GetAwaiter().GetResult().Value);
        // 200 + 500 + 50 = 750, on the device as well as in the back-end's wallet.
        Assert.Equal(750, wallet.Coins);
        LoginHarness.Pump(game, () => Saved(h, game) == wallet.Balances);
        h.Stop(game);
    }

    /// <summary>
    /// A setting that was never written reads as an empty list and counts as 0.
    /// </summary>
    private static int PendingCount(StoredSettings settings) =>
        System.Text.Json.JsonSerializer.Deserialize<List<WalletBooking>>(settings.GetString(StoredKeys.PendingBookings, "[]"))!.Count;

    [Fact]
    public void A_booking_the_back_end_never_heard_of_before_the_game_closed_is_sent_at_the_next_sign_in()
    {
        using var h = new LoginHarness();
        var game = SignedInGuest(h);
        h.Network.Offline = true;
        LoginHarness.Record(game).Wallet.Change(WalletReason.LuckyRoll, new WalletChange(Coins: 2500), "7");
        // Half a second offline, then the game is stopped, so the booking can survive only in what
        // the device has stored.
        game.RunFor(0.5);
        h.Stop(game);
        h.Network.Offline = false;

        // This second start presets no settings and clicks nothing: reaching the main menu depends
        // on the sign-in kept from the first run.
        var again = h.StartGame();
        LoginHarness.Pump(again, () => again.CurrentScene!.Name == MainMenuManager.SceneName);
        var backend = again.GetService<BackendClient>();
        // 200 + 2500 = 2700 must show on both sides, since the new game's record has to take in
        // the booking made before the restart.
        LoginHarness.Pump(again, () => backend.GetWalletAsync().GetAwaiter().GetResult().Value?.Coins == 2700 && LoginHarness.Record(again).player_TotalCoins == 2700);
        LoginHarness.Pump(again, () => again.GetService<StoredSettings>().GetString(StoredKeys.PendingBookings) == "[]");
        h.Stop(again);
    }

    [Fact]
    public void The_lesson_s_prize_needs_no_record_but_a_later_prize_claimed_without_one_is_refused_and_taken_back()
    {
        using var h = new LoginHarness();
        var game = SignedInGuest(h);
        var wallet = LoginHarness.Record(game).Wallet;
        // The first match is the lesson: its faces are scripted, and its prize needs no record.
        wallet.Change(WalletReason.Stake, new WalletChange(Coins: -100, Lives: -1, Matches: 1), WalletBooking.ComputerMatch + Guid.NewGuid().ToString("N"));
        wallet.Change(WalletReason.Prize, new WalletChange(Coins: 200, Wins: 1), wallet.CurrentMatch);
        // The second match gets a reference of its own, so its prize is judged apart from the
        // lesson's, which is already claimed.
        var match = WalletBooking.ComputerMatch + Guid.NewGuid().ToString("N");
        wallet.Change(WalletReason.Stake, new WalletChange(Coins: -100, Lives: -1, Matches: 1), match);
        wallet.Change(WalletReason.CenturyReward, new WalletChange(Shield: 1), wallet.CurrentMatch);
        // A tampered device claims the next win without playing: the back-end has no record to play again.
        wallet.Change(WalletReason.Prize, new WalletChange(Coins: 200, Wins: 1), wallet.CurrentMatch);
        game.CurrentScene!.Find<DataManager>()!.PostLeaderboardScore(wallet.Wins);
        // Coins: 200 - 100 + 200 - 100 = 200, without the second prize. Two stakes take lives from
        // 5 to 3 and make 2 matches; the shield raises the fifth value from 5 to 6, and one win
        // remains.
        var booked = new WalletBalances(200, 3, 5, 5, 6, 1, 2);
        LoginHarness.Pump(game, () => wallet.Balances == booked);
        LoginHarness.Pump(game, () => Saved(h, game) == booked);
        var backend = game.GetService<BackendClient>();
        Assert.Equal(booked, backend.GetWalletAsync().GetAwaiter().GetResult().Value);
        // The statistic must settle at the one booked win, whatever count the device posted. No
        // entry yet reads as null and keeps the wait going, while more than one entry would throw.
        LoginHarness.Pump(game, () => backend.GetPlayerStatisticsAsync().GetAwaiter().GetResult().Value?.SingleOrDefault()?.Value == 1);
        Assert.True(game.Log.Contains("comes with the match's record"));
        h.Stop(game);
    }
}
