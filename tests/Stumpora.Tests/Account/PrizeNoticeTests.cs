// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Wallet;
using Stumpora.Tests.Online;

namespace Stumpora.Tests.Account;

/// <summary>What the player is told when a won computer match's prize does not count: played offline, or refused by the back-end.</summary>
public sealed class PrizeNoticeTests
{
    /// <summary>Refuses every prize, once <see cref="Gate"/> lets the check answer.</summary>
    private sealed class RefusingChecker : IPrizeChecker
    {
        public TaskCompletionSource Gate { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Checks;

        public async Task<PrizeVerdict> CheckAsync(PrizeCheck check, CancellationToken cancellationToken)
        {
            await Gate.Task.WaitAsync(cancellationToken);
            Interlocked.Increment(ref Checks);
            return new PrizeVerdict(false, "refused by the test");
        }
    }

    private static bool Settled(GameHost game) => game.GetService<StoredSettings>().GetString(StoredKeys.PendingBookings) == "[]";

    private static WalletBalances BackEnds(GameHost game) => game.GetService<BackendClient>().GetWalletAsync().GetAwaiter().GetResult().Value!;

    /// <summary>Home on the result, as the player clicks it once the coins are counted, to the main menu.</summary>
    private static void GoHome(GameHost game, UIController ui)
    {
        LoginHarness.Pump(game, () => ui.coinCountDone && ui.homeButton.activeInHierarchy, 60);
        ui.homeButton.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName, 30);
        game.RunFor(0.5);
    }

    private static void BackToMenu(GameHost game)
    {
        game.LoadScene(MainMenuManager.SceneName);
        game.RunFor(0.5);
    }

    [Fact]
    public void A_match_won_while_the_back_end_is_away_says_it_wins_no_prize_and_shows_no_coins_it_takes_back()
    {
        using var h = new LoginHarness();
        var game = VouchedComputerMatchTests.SignedIn(h);
        for (var i = 0; i < 12; i++)
        {
            VouchedComputerMatchTests.TopUp(h, game);
            game.CurrentScene!.Find<MainMenuManager>()!.PlayGame(1);
            Assert.True(game.RunUntil(() => game.CurrentScene!.Name == LobbyManager.SceneName, 5), i + " " + game.CurrentScene!.Name + " " + LoginHarness.Record(game).Wallet.Balances + "\n" + string.Join("\n", game.Log.Recent.Select(l => l.Text)));
            game.RunFrame();
            var lobby = game.CurrentScene!.Find<LobbyManager>()!;
            Assert.True(game.RunUntil(() => lobby.Phase == "ComputerCounting", 15));
            // The stake is booked; the back-end goes away before the match asks for its dice.
            LoginHarness.Pump(game, () => Settled(game));
            var staked = LoginHarness.Record(game).Wallet.Balances;
            h.Network.Offline = true;
            Assert.True(game.RunUntil(() => game.CurrentScene!.Name == MatchScene.Name, 10));
            game.CurrentScene!.Add(new MatchAutoplay());
            var ui = game.CurrentScene!.Find<UIController>()!;
            LoginHarness.Pump(game, () => ui.result is not null, 120);
            if (ui.result!.playerAnim is not ("Win" or "Draw"))
            {
                h.Network.Offline = false;
                LoginHarness.Pump(game, () => Settled(game) && game.GetService<ServiceReachability>().IsReachable, 60);
                BackToMenu(game);
                continue;
            }
            // The result says so in the coins' place and counts none; the wallet gained nothing to lose again.
            Assert.Equal(UIController.PlayedOfflineText, ui.PrizeLine);
            LoginHarness.Pump(game, () => ui.coinCountDone, 60);
            Assert.Equal(0, ui.playerWinCoin);
            // Powers spent in the match move the record; the coins and wins stay at the stake's.
            var wallet = LoginHarness.Record(game).Wallet;
            Assert.Equal((staked.Coins, staked.Wins), (wallet.Coins, wallet.Wins));
            h.Network.Offline = false;
            GoHome(game, ui);
            LoginHarness.Pump(game, () => Settled(game), 60);
            // The back-end, reached again, holds what the screen showed: the stake taken, no prize.
            LoginHarness.Pump(game, () => wallet.Balances == BackEnds(game), 30);
            Assert.Equal((staked.Coins, staked.Wins), (wallet.Coins, wallet.Wins));
            Assert.False(game.CurrentScene!.Find<PrizeNotice>()!.noticePanel.IsOpen);
            Assert.True(game.CurrentScene!.Find<MainMenuManager>()!.menuPanel.IsOpen);
            h.Stop(game);
            return;
        }
        Assert.Fail("The autoplay lost twelve matches in a row.");
    }

    /// <summary>Matches from the menu until one is won; answers its result screen.</summary>
    private static UIController WinOne(LoginHarness h, GameHost game)
    {
        for (var i = 0; i < 12; i++)
        {
            VouchedComputerMatchTests.TopUp(h, game);
            var (_, won) = VouchedComputerMatchTests.PlayAgainstTheComputer(game);
            if (won)
            {
                return game.CurrentScene!.Find<UIController>()!;
            }
            LoginHarness.Pump(game, () => Settled(game), 60);
            BackToMenu(game);
        }
        throw new InvalidOperationException("The autoplay lost twelve matches in a row.");
    }

    [Fact]
    public void A_refused_prize_is_told_once_on_the_result_while_it_shows_else_in_the_menu()
    {
        var checker = new RefusingChecker();
        using var h = new LoginHarness(prizeChecker: checker);
        var game = VouchedComputerMatchTests.SignedIn(h);

        // Refused while the result shows: the coins' place says so, and the count ends at none.
        checker.Gate.SetResult();
        var ui = WinOne(h, game);
        LoginHarness.Pump(game, () => ui.PrizeLine.Length > 0, 60);
        Assert.Equal(UIController.PrizeRefusedText, ui.PrizeLine);
        GoHome(game, ui);
        Assert.Equal(0, ui.playerWinCoin);
        LoginHarness.Pump(game, () => Settled(game) && LoginHarness.Record(game).Wallet.Balances == BackEnds(game), 60);
        // Told on the result, so not again in the menu.
        var notice = game.CurrentScene!.Find<PrizeNotice>()!;
        Assert.False(notice.noticePanel.IsOpen);
        Assert.Equal(1, checker.Checks);

        // Refused after the result was left: the menu tells it, once.
        checker.Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        ui = WinOne(h, game);
        var coins = ui.prizeCoins;
        GoHome(game, ui);
        Assert.Equal("", ui.PrizeLine);
        notice = game.CurrentScene!.Find<PrizeNotice>()!;
        Assert.False(notice.noticePanel.IsOpen);
        checker.Gate.SetResult();
        LoginHarness.Pump(game, () => notice.noticePanel.IsOpen, 60);
        Assert.Contains(MainMenuManager.InsertCommas(coins) + " coins were not added", notice.noticeText);
        LoginHarness.Pump(game, () => Settled(game) && LoginHarness.Record(game).Wallet.Balances == BackEnds(game), 60);
        Assert.Equal(0, LoginHarness.Record(game).Wallet.Wins);
        notice.Dismiss();
        game.RunFor(1);
        Assert.False(notice.noticePanel.IsOpen);
        BackToMenu(game);
        Assert.False(game.CurrentScene!.Find<PrizeNotice>()!.noticePanel.IsOpen);
        h.Stop(game);
    }
    [Fact]
    public void A_refused_prize_not_told_before_the_game_closes_is_told_once_in_the_menu_of_the_next_run()
    {
        var checker = new RefusingChecker();
        using var h = new LoginHarness(prizeChecker: checker);
        var game = VouchedComputerMatchTests.SignedIn(h);
        var ui = WinOne(h, game);
        var coins = ui.prizeCoins;
        GoHome(game, ui);

        // The player browses the store as the refusal comes: the notice waits for the store to close,
        // and the player closes the game first.
        PlayerClicks.Click(game, "Store");
        Assert.True(game.CurrentScene!.Find<MenuStore>()!.StoreOpen);
        checker.Gate.SetResult();
        LoginHarness.Pump(game, () => Settled(game) && LoginHarness.Record(game).Wallet.Balances == BackEnds(game), 60);
        game.RunFor(1);
        Assert.False(game.CurrentScene!.Find<PrizeNotice>()!.noticePanel.IsShown);
        h.Stop(game);

        // The next run's menu tells it, once: OK closes it, and neither the menu again nor a third run brings it back.
        game = h.StartGame();
        LoginHarness.Pump(game, () => game.CurrentScene!.Find<PrizeNotice>() is { noticePanel.IsOpen: true }, 60);
        var notice = game.CurrentScene!.Find<PrizeNotice>()!;
        Assert.Contains(MainMenuManager.InsertCommas(coins) + " coins were not added", notice.noticeText);
        PlayerClicks.Click(game, "OK", notice.noticePanel.Element);
        game.RunFor(1);
        Assert.False(notice.noticePanel.IsShown);
        BackToMenu(game);
        Assert.False(game.CurrentScene!.Find<PrizeNotice>()!.noticePanel.IsShown);
        h.Stop(game);
        game = h.StartGame();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName, 60);
        game.RunFor(2);
        Assert.False(game.CurrentScene!.Find<PrizeNotice>()!.noticePanel.IsShown);
        Assert.Equal(1, checker.Checks);
        h.Stop(game);
    }
}
