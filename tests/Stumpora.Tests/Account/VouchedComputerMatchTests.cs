// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;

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

    /// <summary>Enough coins and lives for the next match: an operator's grant, taken by the device as it takes the back-end's balances.</summary>
    internal static void TopUp(LoginHarness h, GameHost game)
    {
        var wallet = LoginHarness.Record(game).Wallet;
        if (wallet.Coins < 100 || wallet.Lives == 0)
        {
            var topped = wallet.Balances with { Coins = 1000, Lives = 5 };
            h.Vouch(game.GetService<BackendClient>().AccountId!, topped);
            wallet.Restore(topped);
        }
    }

    /// <summary>Matches from the menu until one is won (the back-end's dice decide; the autoplay wins about half).</summary>
    internal static MatchReplay WinAgainstTheComputer(LoginHarness h, GameHost game)
    {
        for (var i = 0; i < 12; i++)
        {
            TopUp(h, game);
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
        // The game's own replay of the record (the back-end's seed unknown to it) shows the same match, each key in its frame.
        using (var replay = ReplaySession.Start(new HeadlessPlatform(), record))
        {
            replay.PlayToEnd(record.Frames + 2);
            Assert.Null(replay.Playback.Divergence);
            Assert.True(replay.Playback.Finished);
        }
        // The check this match cost the back-end, kept as a sample to measure one with (bench/prize-check/measure.sh).
        if (Environment.GetEnvironmentVariable("STUMPORA_PRIZE_CHECK_SAMPLE") is { Length: > 0 } sample)
        {
            var account = backend.AccountId!;
            var (seed, scene, rolls) = h.Service<Stumpora.Server.Backend.Wallet.ComputerDice>().ForCheckAsync(account, record.Vouch).GetAwaiter().GetResult()!.Value;
            var check = new PrizeCheck(ReplayFormat.Write(record), seed, scene, record.Vouch, record.EntryCoins, rolls);
            File.WriteAllText(sample, System.Text.Json.JsonSerializer.Serialize(check, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web)));
        }
        h.Stop(game);
    }

    private static BackendClient SameAccount(LoginHarness h, GameHost game)
    {
        var other = h.NewClient();
        Assert.True(other.LoginWithCustomIdAsync(game.GetService<StoredSettings>().GetString(StoredKeys.CustomID), false).GetAwaiter().GetResult().Success);
        return other;
    }

    private static WalletBooking Prize(string reference, MatchReplay? record) =>
        new(Guid.NewGuid().ToString("N"), WalletReason.Prize, reference, new WalletChange(Coins: 200, Wins: 1))
        {
            Record = record is null ? null : Convert.ToBase64String(ReplayFormat.Write(record)),
        };

    private static string Refusal(BackendClient player, WalletBooking booking)
    {
        var result = player.BookWalletAsync(booking).GetAwaiter().GetResult();
        Assert.False(result.Success, $"{booking.Reference} was booked");
        return $"{result.Status} {result.ErrorReport}";
    }

    [Fact]
    public void A_prize_the_record_does_not_vouch_for_is_refused_and_changes_nothing()
    {
        using var h = new LoginHarness();
        var game = SignedIn(h);
        // A lost match (its stake booked, no prize claimed by the game) and a won one (its prize booked).
        MatchReplay? lost = null;
        MatchReplay? won = null;
        for (var i = 0; i < 16 && (lost is null || won is null); i++)
        {
            TopUp(h, game);
            var (record, isWon) = PlayAgainstTheComputer(game);
            if (isWon)
            {
                won ??= record;
            }
            else
            {
                lost ??= record;
            }
            LoginHarness.Pump(game, () => game.GetService<StoredSettings>().GetString(StoredKeys.PendingBookings) == "[]", 60);
            game.LoadScene(MainMenuManager.SceneName);
            game.RunFor(0.5);
        }
        Assert.NotNull(lost);
        Assert.NotNull(won);
        var ann = SameAccount(h, game);
        var before = ann.GetWalletAsync().GetAwaiter().GetResult().Value;

        // A win claimed for the lost match, with its own record as it stands.
        var asItStands = Refusal(ann, Prize(lost!.Vouch, lost));
        Assert.True(asItStands.Contains("the match was lost", StringComparison.Ordinal), asItStands);
        // The same record made to say it was won: played again, it does not end so.
        var last = lost.Final!;
        var forged = lost with { Final = last with { Runs1 = last.Runs2 + 10, Lives1 = Math.Max(1, last.Lives1) }, Result = "Won by 10 Runs" };
        Assert.Contains("went differently", Refusal(ann, Prize(lost.Vouch, forged)));
        // Other faces than the back-end's dice give: a roll's face changed, or every roll's.
        var firstRoll = lost.Steps.ToList().FindLastIndex(s => s.Kind == ReplayStepKind.Roll);
        var steps = lost.Steps.ToList();
        steps[firstRoll] = steps[firstRoll] with { B = (steps[firstRoll].B + 1) % 6 };
        var otherFaces = Refusal(ann, Prize(lost.Vouch, lost with { Steps = steps }));
        Assert.True(otherFaces.Contains("faces", StringComparison.Ordinal), otherFaces);
        // A record whose steps are not the ones the back-end was told when it handed out the keys.
        var power = lost.Steps.ToList();
        power.Insert(0, new ReplayStep(1, ReplayStepKind.Chat, 1));
        Assert.Contains("not the ones the back-end was told", Refusal(ann, Prize(lost.Vouch, lost with { Steps = power })));
        // The same match played from another scene seed than the one named before its first roll.
        Assert.Contains("another scene seed", Refusal(ann, Prize(lost.Vouch, lost with { Seed = lost.Seed + 1 })));
        // Bytes that are no record at all.
        Assert.Contains("not a match record", Refusal(ann, Prize(lost.Vouch, null) with { Record = Convert.ToBase64String("STRX not a record"u8.ToArray()) }));

        // The won match's record again (another booking id): its prize is booked already.
        Assert.Contains("booked already", Refusal(ann, Prize(won!.Vouch, won)));
        // A prize without a stake, and without a record.
        Assert.Contains("no recorded start", Refusal(ann, Prize(WalletBooking.ComputerMatch + Guid.NewGuid().ToString("N"), won)));
        Assert.Contains("comes with the match's record", Refusal(ann, Prize(lost.Vouch, null)));

        // Another account's match: its record under that match's name, or under a stake of this player's own.
        var bob = h.NewClient();
        Assert.True(bob.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), true).GetAwaiter().GetResult().Success);
        Assert.Contains("no recorded start", Refusal(bob, Prize(lost.Vouch, lost)));
        var bobs = WalletBooking.ComputerMatch + Guid.NewGuid().ToString("N");
        Assert.True(bob.BookWalletAsync(new WalletBooking(Guid.NewGuid().ToString("N"), WalletReason.Stake, bobs, new WalletChange(Coins: -100, Lives: -1, Matches: 1))).GetAwaiter().GetResult().Success);
        Assert.Contains("no recorded start", Refusal(bob, Prize(bobs, won with { Vouch = bobs })));
        Assert.True(bob.GetDiceAsync(bobs, scene: won.Seed).GetAwaiter().GetResult().Success);
        Assert.Contains("another match", Refusal(bob, Prize(bobs, won with { Vouch = lost.Vouch })));
        Assert.Contains("never handed out", Refusal(bob, Prize(bobs, won with { Vouch = bobs })));

        Assert.Equal(before, ann.GetWalletAsync().GetAwaiter().GetResult().Value);
        Assert.Equal(WalletBalances.NewAccount with { Coins = 100, Lives = 4, Matches = 1 }, bob.GetWalletAsync().GetAwaiter().GetResult().Value);
        h.Stop(game);
    }

    [Fact]
    public void A_match_started_while_the_back_end_is_away_plays_on_its_own_dice_and_its_prize_is_not_vouched()
    {
        using var h = new LoginHarness();
        var game = SignedIn(h);
        game.CurrentScene!.Find<MainMenuManager>()!.PlayGame(1);
        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == Game.Online.LobbyManager.SceneName, 5));
        game.RunFrame();
        var lobby = game.CurrentScene!.Find<Game.Online.LobbyManager>()!;
        Assert.True(game.RunUntil(() => lobby.Phase == "ComputerCounting", 15));
        // The stake has left; the back-end goes away before the match asks for its dice.
        LoginHarness.Pump(game, () => game.GetService<StoredSettings>().GetString(StoredKeys.PendingBookings) == "[]");
        h.Network.Offline = true;
        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == MatchScene.Name, 10));
        game.CurrentScene!.Add(new MatchAutoplay());
        var ui = game.CurrentScene!.Find<UIController>()!;
        LoginHarness.Pump(game, () => ui.result is not null, 120);
        var record = game.CurrentScene!.Find<MatchRecorder>()!.Record!;
        Assert.Equal("", record.Vouch);
        Assert.True(game.Log.Contains("its prize cannot be vouched"));
        // Its dice are the game's own, checked as before; the match is whole.
        Assert.Equal(DiceCheck.Verified, game.CurrentScene!.Find<DiceManager>()!.Verdict.Check);

        h.Network.Offline = false;
        var won = ui.result!.playerAnim is "Win" or "Draw";
        var backend = game.GetService<BackendClient>();
        LoginHarness.Pump(game, () => game.GetService<StoredSettings>().GetString(StoredKeys.PendingBookings) == "[]", 90);
        LoginHarness.Pump(game, () => LoginHarness.Record(game).Wallet.Balances == backend.GetWalletAsync().GetAwaiter().GetResult().Value);
        Assert.Equal(0, LoginHarness.Record(game).Wallet.Wins);
        // A win on the game's own dice claims no prize, so none is refused.
        Assert.False(game.Log.Contains("refused the Prize booking"), Lines(game));
        Assert.Equal(won ? UIController.PlayedOfflineText : "", ui.PrizeLine);
        h.Stop(game);
    }
}
