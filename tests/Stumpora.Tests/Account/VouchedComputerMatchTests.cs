// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;

namespace Stumpora.Tests.Account;

/// <summary>A match against the computer played from the menu, its dice from the back-end and its prize checked by the game's checker process.</summary>
public sealed class VouchedComputerMatchTests
{
    /// <summary>A guest signed in, in the main menu.</summary>
    internal static GameHost SignedIn(LoginHarness h)
    {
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
        return game;
    }

    /// <summary>Plays the cheapest match type from the menu on autoplay to its result; answers its record and whether it was won.</summary>
    internal static (MatchReplay Record, bool Won) PlayAgainstTheComputer(GameHost game)
    {
        game.CurrentScene!.Find<MainMenuManager>()!.PlayGame(1);
        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == MatchScene.Name, 30), game.CurrentScene!.Name + " " + LoginHarness.Record(game).Wallet.Balances + "\n" + Lines(game));
        game.CurrentScene!.Add(new MatchAutoplay());
        var ui = game.CurrentScene!.Find<UIController>()!;
        Assert.True(game.RunUntil(() => ui.result is not null, 3600));
        var record = game.CurrentScene!.Find<MatchRecorder>()!.Record!;
        return (record, ui.result!.playerAnim is "Win" or "Draw");
    }

    /// <summary>Matches from the menu until one is won (the back-end's dice decide; the autoplay wins about half).</summary>
    internal static MatchReplay WinAgainstTheComputer(LoginHarness h, GameHost game)
    {
        var wallet = LoginHarness.Record(game).Wallet;
        for (var i = 0; i < 12; i++)
        {
            if (wallet.Coins < 100 || wallet.Lives == 0)
            {
                // An operator's grant, taken by the device as it takes the back-end's balances.
                var topped = wallet.Balances with { Coins = 1000, Lives = 5 };
                h.Vouch(game.GetService<BackendClient>().AccountId!, topped);
                wallet.Restore(topped);
            }
            var (record, won) = PlayAgainstTheComputer(game);
            if (won)
            {
                return record;
            }
            game.LoadScene(MainMenuManager.SceneName);
            game.RunFor(0.5);
        }
        throw new InvalidOperationException("The autoplay lost twelve matches in a row.");
    }

    private static string Lines(GameHost game) => string.Join("\n", game.Log.Recent.Select(l => l.Text));

    [Fact]
    public void An_honest_match_takes_its_dice_from_the_back_end_and_its_prize_is_booked_once_the_record_is_checked()
    {
        using var h = new LoginHarness();
        var game = SignedIn(h);
        var record = WinAgainstTheComputer(h, game);
        Assert.True(record.Vouch.StartsWith("computer:", StringComparison.Ordinal), Lines(game));
        Assert.Contains(record.Steps, s => s.Kind == ReplayStepKind.Key);
        // The back-end's seed opens its commitment and gives every face the match showed.
        var dice = game.CurrentScene!.Find<DiceManager>()!;
        LoginHarness.Pump(game, () => dice.Verdict.Check == DiceCheck.Verified);
        var backend = game.GetService<BackendClient>();
        var wallet = LoginHarness.Record(game).Wallet;
        LoginHarness.Pump(game, () => game.GetService<StoredSettings>().GetString(StoredKeys.PendingBookings) == "[]", 60);
        Assert.False(game.Log.Contains("refused"), Lines(game));
        Assert.Equal(wallet.Balances, backend.GetWalletAsync().GetAwaiter().GetResult().Value);
        Assert.Equal(1, wallet.Wins);
        h.Stop(game);
    }
}
