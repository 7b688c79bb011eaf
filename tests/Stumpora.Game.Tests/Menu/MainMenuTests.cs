/*
 * Drives the main menu and what it leads to: lobby, match, profile, adverts and store. Most tests
 * build a MenuHarness, set the wallet by replacing single balances, act through the menu's own
 * operations or by clicking drawn captions, then advance simulated time. Results are read from the
 * live record, the open panels, the recorded events and the saved settings. Panels, adverts and
 * purchases take time to settle, so the short runs between steps are needed before the next check.
 */
using Stumpora.Game.Content;
using Stumpora.Game.Platform.Ads;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;

namespace Stumpora.Game.Tests.Menu;

public sealed class MainMenuTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1500, "1,500")]
    [InlineData(100000, "100,000")]
    [InlineData(1000000, "1,000,000")]
    public void InsertCommas_groups_three_digits_from_the_right(int value, string expected) =>
        Assert.Equal(expected, MainMenuManager.InsertCommas(value));

    /// <summary>
    /// No matches gives a plain "0" with no percent sign, which also avoids dividing by zero.
    /// Otherwise two decimals at most are kept: 1 of 3 is 33.33%, while 1 of 2 is 50%.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0")]
    [InlineData(1, 3, "33.33%")]
    [InlineData(1, 2, "50%")]
    [InlineData(2, 3, "66.67%")]
    public void Win_percentage(int wins, int matches, string expected) =>
        Assert.Equal(expected, MainMenuManager.WinPercentage(wins, matches));

    [Fact]
    public void The_whole_road_from_the_menu_through_the_lobby_and_a_match_back_to_the_menu()
    {
        using var h = new MenuHarness(seed: 7);
        // Taken before the lobby, because the stake, the life and the match count are charged
        // there and not at the result.
        var before = (h.Record.player_TotalCoins, h.Record.playerLife, h.Record.totalMatches, h.Record.totalWins);
        h.Menu.PlayGame(1);
        Assert.True(h.RunUntil(() => h.SceneName == LobbyManager.SceneName, 1));
        h.Host.RunFrame();
        var lobby = h.Host.CurrentScene!.Find<LobbyManager>()!;
        Assert.Equal(100, lobby.coinsPledged);
        // With no other player found the lobby turns to the computer, which the IsAi setting below
        // confirms.
        Assert.True(h.RunUntil(() => lobby.Phase == "ComputerCounting", 12));
        Assert.Equal(1, h.Settings.GetInt(StoredKeys.IsAi));
        Assert.False(string.IsNullOrEmpty(lobby.slot2Name));
        Assert.Equal(before.player_TotalCoins - 100, h.Record.player_TotalCoins);
        Assert.Equal(before.playerLife - 1, h.Record.playerLife);
        Assert.Equal(before.totalMatches + 1, h.Record.totalMatches);

        Assert.True(h.RunUntil(() => h.SceneName == MatchScene.Name, 10));
        // Autoplay stands in for the human so that the match can reach its result unattended; the
        // 3600 seconds are simulated.
        h.Host.CurrentScene!.Add(new MatchAutoplay());
        var ui = h.Host.CurrentScene!.Find<UIController>()!;
        Assert.True(h.RunUntil(() => ui.result is not null, 3600));
        // A draw is paid and counted like a win.
        var won = ui.result!.playerAnim is "Win" or "Draw";
        // The stake of 100 is already gone, so a win that pays 200 ends 100 up and a loss ends 100
        // down.
        Assert.Equal(before.player_TotalCoins - 100 + (won ? 200 : 0), h.Record.player_TotalCoins);
        Assert.Equal(before.totalWins + (won ? 1 : 0), h.Record.totalWins);

        h.Host.LoadScene(MainMenuManager.SceneName);
        h.Host.RunFor(1);
        Assert.Equal(MainMenuManager.InsertCommas(h.Record.player_TotalCoins), h.Menu.TotalCoins_Mainmenu_T);
        // Parses the stored text itself, so this proves the numbers were saved and not just held
        // in memory.
        var saved = DataManager.Parse(h.Settings.GetString(StoredKeys.PlayerData))!;
        Assert.Equal(h.Record.player_TotalCoins, saved.player_TotalCoins_Save);
        Assert.Equal(h.Record.totalMatches, saved.totalMatches_Save);
        Assert.True(h.Events.Has("engine", "LobbyArea") && h.Events.Has("service", "PlayerNotFound"));
    }

    [Fact]
    public void Play_checks_tutorial_coins_and_lives()
    {
        // The first visit runs the tutorial: the lobby opens even with nothing.
        using (var first = new MenuHarness(settings: s => s.DeleteKey(StoredKeys.StartTutorial)))
        {
            Assert.True(first.Menu.TutorialOn);
            // With no coins and no lives a later visit would be stopped; the tutorial opens the
            // lobby all the same.
            first.Record.Wallet.Restore(first.Record.Wallet.Balances with { Coins = 0 });
            first.Record.Wallet.Restore(first.Record.Wallet.Balances with { Lives = 0 });
            var menu = first.Menu;
            menu.PlayGame(1);
            Assert.True(menu.LobbyRequested);
        }

        using var h = new MenuHarness();
        Assert.False(h.Menu.TutorialOn);
        // Coins are left alone here, so the panel that opens can be put down to the lives.
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Lives = 0 });
        h.Menu.PlayGame(1);
        Assert.True(h.Menu.notEnoughLifePanel.IsOpen);
        Assert.False(h.Menu.LobbyRequested);

        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Lives = 3 });
        // Lives are back and 50 coins is below the stake of 100, so now the coins panel must open.
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Coins = 50 });
        h.Menu.PlayGame(1);
        Assert.True(h.Menu.notEnoughCoinsPanel.IsOpen);

        h.Menu.CloseNotEnoughCoins();
        h.Menu.CloseNotEnoughLife();
        // Gives both panels time to close, or the check for open panels below could see them.
        h.Host.RunFor(1);
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Coins = 0 });
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Lives = 0 });
        // Drops the events of the presses above, so the ones found below come from this press.
        h.Events.Recorded.Clear();
        h.Menu.PlayGame(2);
        // Short of both coins and lives, the press opens neither panel, yet the start event is
        // still sent with this table's stake of 250.
        Assert.DoesNotContain(h.Menu.Panels, p => p.IsOpen && p != h.Menu.menuPanel);
        Assert.Contains(h.Events.Recorded, e => e is ("engine", "GameStart", { } p) && p["coins"] == "250");
        Assert.True(h.Events.Has("service", "GameStart coins250"));
    }

    [Fact]
    public void Play_without_lives_opens_a_panel_that_says_so_and_leads_to_a_free_life()
    {
        using var h = new MenuHarness();
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Lives = 0 });
        var canvas = ((Stumpora.Engine.Headless.HeadlessPlatform)h.Host.Platform).HeadlessCanvas;
        Stumpora.Tests.Online.PlayerClicks.Click(h.Host, "PLAY");
        h.Host.RunFor(0.7);
        // Texts are recorded for a single frame after the panel has settled, so they show what the
        // player reads at that point.
        canvas.RecordTexts = true;
        h.Host.RunFrame();
        Assert.Contains(canvas.Texts, t => t.Text == "Out of Lives");
        Assert.Contains(canvas.Texts, t => t.Text == "Watch a video for a free life.");
        // The search is limited to this panel, so a button with the same caption elsewhere cannot
        // be hit.
        Stumpora.Tests.Online.PlayerClicks.Click(h.Host, "Watch Video", h.Menu.notEnoughLifePanel.Element);
        h.Host.RunFor(0.7);
        // The life panel must have closed as well: apart from the menu itself, the reward panel is
        // the one left open.
        Assert.Equal(["reward"], h.Menu.Panels.Where(p => p.IsOpen && p != h.Menu.menuPanel).Select(p => p.Name));
    }

    /// <summary>
    /// A refused name stays in the field beside the back-end's reason while the profile shows; the
    /// profile opened again shows the accepted name. Frames are not drawn, as a window leaves an
    /// unchanged screen undrawn.
    /// </summary>
    [Fact]
    public void A_refused_name_gives_way_to_the_accepted_one_when_the_profile_opens_again()
    {
        using var h = new MenuHarness();
        // With no drawing, the field has to pick up its text from opening the profile and not from
        // a redraw.
        h.Host.DrawEnabled = false;
        var profile = h.Host.CurrentScene!.Find<ProfileScreen>()!;
        Stumpora.Tests.Online.PlayerClicks.Click(h.Host, "Profile");
        h.Host.RunFor(0.7);
        Stumpora.Tests.Online.PlayerClicks.Type(h.Host, "Your name", "Al");
        ((Stumpora.Engine.Headless.HeadlessPlatform)h.Host.Platform).ScriptedInput.Press(Stumpora.Engine.Platform.Key.Enter);
        h.Host.RunFrame();
        // The typed name is taken into the record at once, before the back-end has answered.
        Assert.Equal("Al", h.Record.player_Name);
        // The second argument is the name that stays valid. It goes back into the record while the
        // field keeps "Al" for the player to correct.
        profile.NameRefused("The name is too short.", "Player");
        h.Host.RunFor(0.5);
        var field = NameField(h);
        Assert.Equal(("Al", "Player"), (field.Text, h.Record.player_Name));

        Stumpora.Tests.Online.PlayerClicks.Click(h.Host, "Close", profile.profilePanel.Element);
        h.Host.RunFor(0.7);
        Stumpora.Tests.Online.PlayerClicks.Click(h.Host, "Profile");
        h.Host.RunFor(0.7);
        // The same field element is read again: opening the profile has replaced the refused text.
        Assert.Equal("Player", field.Text);
    }

    /// <summary>
    /// Finds the field by its placeholder, since its text changes during the test; Single throws if
    /// there is not exactly one.
    /// </summary>
    private static Stumpora.Engine.UI.InputField NameField(MenuHarness h) => All(h.Host.CurrentScene!.Find<Stumpora.Engine.UI.UiLayer>()!.Root)
        .OfType<Stumpora.Engine.UI.InputField>().Single(f => f.Placeholder == "Your name");

    /// <summary>
    /// Lists an element before its children, down through the whole tree.
    /// </summary>
    private static IEnumerable<Stumpora.Engine.UI.UiElement> All(Stumpora.Engine.UI.UiElement e) => e.Children.SelectMany(All).Prepend(e);

    [Fact]
    public void Logout_deletes_every_key_so_the_next_visit_is_a_first_visit()
    {
        using var h = new MenuHarness();
        h.Menu.LogOut();
        // The change to the login scene shows after this frame.
        h.Host.RunFrame();
        // Every key is gone and the login screen comes first again.
        Assert.DoesNotContain(StoredKeys.All, h.Settings.HasKey);
        Assert.Equal("LogIn", h.Host.CurrentScene!.Name);
    }

    /// <summary>
    /// With 0 lives the video pays one life and no coins; with 2 it pays 50 coins and the lives
    /// stay at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 50)]
    public void The_video_reward_is_a_life_when_out_of_lives_else_fifty_coins(int lives, int livesAfter, int coinsGained)
    {
        using var h = new MenuHarness();
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Lives = lives });
        var coins = h.Record.player_TotalCoins;
        h.Menu.OnRewardedVideoButtonCilcked();
        // The title already names the reward before the video starts, and it follows the same
        // choice by lives.
        Assert.Equal(lives == 0 ? "Free Lifes" : "Free Coins", h.Menu.TitleReward);
        h.Menu.ShowRewardedVideo();
        var ads = h.Host.CurrentScene!.Find<AdsManager>()!;
        Assert.True(ads.IsShowing);
        // The reward is checked once the video has closed by itself, having played to its end.
        Assert.True(h.RunUntil(() => !ads.IsShowing, 10));
        Assert.Equal(livesAfter, h.Record.playerLife);
        Assert.Equal(coins + coinsGained, h.Record.player_TotalCoins);
        // The menu's coin label must be refreshed too, not just the record.
        Assert.Equal(h.Menu.TotalCoins_Mainmenu_T, MainMenuManager.InsertCommas(h.Record.player_TotalCoins));
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_an_offline_one_falls_back_to_nothing_loaded()
    {
        using var h = new MenuHarness();
        var coins = h.Record.player_TotalCoins;
        h.Menu.ShowRewardedVideo();
        var ads = h.Host.CurrentScene!.Find<AdsManager>()!;
        h.Host.RunFor(3.5);
        // Skipping ends the video early, so it closes without paying.
        ads.Showing!.Skip();
        h.Host.RunFor(0.2);
        Assert.Equal(coins, h.Record.player_TotalCoins);

        // A probe that returns false makes the game count as offline from here on.
        h.Host.GetService<NetworkReachability>().UseProbe(() => false);
        h.Menu.ShowRewardedVideo();
        h.Host.RunFor(0.5);
        // The fallback had one loaded from before: it plays and pays.
        Assert.True(ads.IsShowing, string.Join("\n", h.Host.Log.Recent.Select(l => l.Text)));
        Assert.True(h.RunUntil(() => !ads.IsShowing, 10));
        // One reward of 50 in total, which shows again that the skipped video paid nothing.
        Assert.Equal(coins + 50, h.Record.player_TotalCoins);
    }

    [Fact]
    public void Deal_pack_4_through_the_store_grants_once_and_unknown_numbers_nothing()
    {
        using var h = new MenuHarness();
        // Gives the store time to start before the purchase.
        h.Host.RunFor(0.2);
        var p = h.Record;
        var (coins, plus, shield, super) = (p.player_TotalCoins, p.plusOne, p.out_Notout, p.boomerang);
        var iap = IAPManager.Of(h.Host)!;
        new Buybuttonscript(BuyType.dealPack4, iap).BuyButton();
        // Buying just opens a request; nothing is granted until it is confirmed on the next line.
        Assert.NotNull(iap.Service!.AwaitingConfirmation);
        iap.Service.Confirm(true);
        h.Host.RunFor(0.2);
        Assert.Equal(coins + 150000, p.player_TotalCoins);
        Assert.Equal((plus + 4, shield + 4, super + 4), (p.plusOne, p.out_Notout, p.boomerang));

        // The same receipt delivered again grants nothing.
        iap.ProcessPurchase(iap.Service.WithId("com.stumpora.deal4")!);
        h.Host.RunFor(0.2);
        // A second grant would have brought the gain to 300000.
        Assert.Equal(coins + 150000, p.player_TotalCoins);

        var script = h.Host.CurrentScene!.Find<PurchaseScript>()!;
        // Neither 0 nor 14 is a pack number, so both calls must leave the coins alone.
        script.InappSccess(0);
        script.InappSccess(14);
        Assert.Equal(coins + 150000, p.player_TotalCoins);
    }

    [Fact]
    public void The_full_screen_ad_is_asked_for_on_every_second_visit_to_the_menu()
    {
        using var h = new MenuHarness();
        // Found once and kept: the same manager goes on showing adverts after the menu scene is
        // loaded again.
        var ads = h.Host.CurrentScene!.Find<AdsManager>()!;
        var shown = new List<bool>();
        for (var visit = 1; visit <= 4; visit++)
        {
            // The harness has already opened the menu, which is the first visit, so loading starts
            // with the second.
            if (visit > 1)
            {
                h.Host.LoadScene(MainMenuManager.SceneName);
            }
            h.Host.RunFor(0.2);
            // Matching the placement keeps a reward video from being counted as the full-screen
            // advert.
            shown.Add(ads.Showing is { Placement: AdsManager.InterstitialPlacement });
            if (ads.Showing is { } clip)
            {
                // The clip is closed before the next visit, so an advert seen then is a new one.
                // The wait brings it to the point where it may be skipped.
                h.Host.RunFor(VideoAdNetwork.SkipAfterSeconds);
                clip.Skip();
                h.Host.RunFor(0.2);
                Assert.False(ads.IsShowing);
            }
        }
        Assert.Equal([false, true, false, true], shown);
    }

    [Fact]
    public void Each_game_counts_its_own_menu_visits_for_the_full_screen_ad()
    {
        // Two games in one process (as the online tests and two windows run): the second visit of
        // each shows the ad, whatever the other did.
        using var first = new MenuHarness();
        using var second = new MenuHarness();
        // Both menus have had their first visit, so each reload is a second one. With a shared
        // count the visits would be 1 and 2 for the two openings and 3 for the first reload, which
        // is odd and would show nothing.
        foreach (var h in new[] { first, second })
        {
            h.Host.LoadScene(MainMenuManager.SceneName);
            h.Host.RunFor(0.2);
        }
        Assert.True(first.Host.CurrentScene!.Find<AdsManager>()!.IsShowing);
        Assert.True(second.Host.CurrentScene!.Find<AdsManager>()!.IsShowing);
    }
}
