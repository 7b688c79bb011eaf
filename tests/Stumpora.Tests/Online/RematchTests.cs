// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;

namespace Stumpora.Tests.Online;

/// <summary>
/// Takes two games past the end of an online match and checks what the result screen does with a
/// rematch: accepted, declined, unanswered, unaffordable or forged. Each test first calls
/// EndTheMatch, which returns the games ordered by player number with Rematch on show in both. It
/// then acts on one game and pumps the pair until the effect appears on the other, since offers and
/// answers travel over the room's event channel. Wallet readings taken before the first click show
/// whether a stake was booked. Autoplay is off, so the tests do the clicking and rolling
/// themselves.
/// </summary>
public sealed class RematchTests
{
    [Fact]
    public void Both_accept_and_a_new_match_starts_in_the_same_room_with_the_stake_taken_and_plays_on()
    {
        using var pair = new OnlinePair(autoplay: false);
        var (one, two) = EndTheMatch(pair);
        var room = one.Launcher.Client.CurrentRoom!.Name;
        var before = (One: Wallet(one), Two: Wallet(two));
        // The rematch runs in a scene of the same name and the old match had started too, so only
        // a different scene object proves that a new match is running.
        var oldScenes = (one.Host.CurrentScene, two.Host.CurrentScene);

        // Player 2 asks, player 1 sees the offer with the time left and accepts it.
        PlayerClicks.Click(two.Host, "Rematch");
        two.Host.RunFrame();
        // The prefix matches 0:10 to 0:19, so a second lost between the click and this check does
        // no harm.
        Assert.StartsWith("Waiting 0:1", two.Find<UIController>()!.rematchButton.Text);
        pair.Pump(() => one.Find<UIController>()!.RematchNote == "Your opponent wants a rematch", what: "the offer on player 1's result");
        PlayerClicks.ClickStartingWith(one.Host, "Accept 0:1");

        pair.Pump(() => one.Host.CurrentScene != oldScenes.Item1 && two.Host.CurrentScene != oldScenes.Item2
            && one.Find<GameManager>() is { gameStarted: true } && two.Find<GameManager>() is { gameStarted: true }, what: "the new match on both");
        Assert.Equal((MatchScene.Name, MatchScene.Name), (one.SceneName, two.SceneName));
        Assert.Equal((room, room), (one.Launcher.Client.CurrentRoom!.Name, two.Launcher.Client.CurrentRoom!.Name));
        // The seats stay as they were: player 1 of the first match is player 1 again.
        Assert.Equal((1, 2), (one.Network!.LocalPlayerNo, two.Network!.LocalPlayerNo));
        Assert.Null(one.Result);
        var stake = one.Settings.GetInt(StoredKeys.Coins);
        foreach (var (game, was) in new[] { (one, before.One), (two, before.Two) })
        {
            // With a stake of 100, for example, a wallet of 1000 coins, 3 matches and 5 lives must
            // now read 900, 4 and 4.
            Assert.Equal((was.Coins - stake, was.Matches + 1, was.Lives - 1), Wallet(game));
        }

        // The new match plays on the same events: player 1's first ball reaches player 2 and both agree on it.
        pair.Pump(() => one.Find<UIController>()!.diceInteractable, what: "player 1's die");
        ((Engine.Headless.HeadlessPlatform)one.Host.Platform).ScriptedInput.Press(Engine.Platform.Key.Space);
        pair.Pump(() => one.Network.BallStates.Count == 1 && two.Network.BallStates.Count == 1, what: "the first ball of the rematch");
        Assert.Equal(one.Network.BallStates, two.Network.BallStates);

        // The room records the rematch apart from the first match: the back-end books its stake and prize as the devices did.
        one.Find<GameManager>()!.GameComplete(0f);
        pair.Pump(() => one.Find<UIController>()!.coinCountDone && two.Find<UIController>()!.coinCountDone, what: "the rematch's results");
        foreach (var game in new[] { one, two })
        {
            var backend = game.Host.GetService<Game.Platform.Backend.BackendClient>();
            // The back-end gets its bookings some time after the device has made them, so its
            // wallet is asked for again on each pass until it equals the local one.
            pair.Pump(() => backend.GetWalletAsync().GetAwaiter().GetResult().Value == game.Record.Wallet.Balances, what: "the back-end's wallet");
            Assert.DoesNotContain(game.Host.Log.Recent, l => l.Text.Contains("refused", StringComparison.Ordinal));
        }
        var won = new[] { one, two }.Count(g => g.Result!.playerAnim is "Win" or "Draw");
        // Both stakes leave the total and each Win or Draw brings back two. With a stake of 100,
        // one winner gives -200 + 200 and the total is unchanged; a draw counts both players, -200
        // + 400, and the total is 200 higher.
        Assert.Equal(before.One.Coins + before.Two.Coins - (2 * stake) + (won * 2 * stake), Wallet(one).Coins + Wallet(two).Coins);
    }

    [Fact]
    public void The_other_going_home_declines_the_offer_and_both_end_in_the_menu()
    {
        using var pair = new OnlinePair(autoplay: false);
        var (one, two) = EndTheMatch(pair);

        PlayerClicks.Click(one.Host, "Rematch");
        pair.Pump(() => two.Find<UIController>()!.RematchNote == "Your opponent wants a rematch", what: "the offer on player 2's result");
        Assert.True(PlayerClicks.IsShown(two.Host, "Home"));
        PlayerClicks.Click(two.Host, "Home");

        // The null-conditional lookup makes the condition false instead of throwing in a frame
        // where player 1 has no UIController, as can happen around a scene change.
        pair.Pump(() => one.Find<UIController>()?.RematchNote == RematchOffer.Declined, what: "the refusal on player 1's result");
        Assert.False(PlayerClicks.IsShown(one.Host, "Waiting 0:14") || one.Find<UIController>()!.rematchButton.activeInHierarchy);
        pair.Pump(() => one.SceneName == MainMenuManager.SceneName && two.SceneName == MainMenuManager.SceneName, what: "both menus");
        Assert.False(one.Launcher.IsPaired);
    }

    [Fact]
    public void An_offer_left_unanswered_for_15_s_sends_both_to_the_menu_with_the_reason()
    {
        using var pair = new OnlinePair(autoplay: false);
        var (one, two) = EndTheMatch(pair);
        var coins = (Wallet(one).Coins, Wallet(two).Coins);

        PlayerClicks.Click(two.Host, "Rematch");
        // Read right after the click, so the range below measures the whole wait on the asking
        // device: not shorter than AnswerSeconds, and at most 5 s longer to leave room for frames
        // and delivery.
        var asked = two.Host.Time.RealTime;
        pair.Pump(() => one.Find<UIController>()!.RematchNote == "Your opponent wants a rematch", what: "the offer on player 1's result");
        pair.Pump(() => one.Find<UIController>()?.RematchNote == RematchOffer.TimedOut && two.Find<UIController>()?.RematchNote == RematchOffer.TimedOut,
            realSeconds: 40, what: "the time-out on both results");
        Assert.InRange(two.Host.Time.RealTime - asked, RematchOffer.AnswerSeconds, RematchOffer.AnswerSeconds + 5);
        // Nothing to click but Home now: the Rematch button has gone.
        Assert.False(PlayerClicks.IsShown(one.Host, "Accept 0:00") || one.Find<UIController>()!.rematchButton.activeInHierarchy);
        pair.Pump(() => one.SceneName == MainMenuManager.SceneName && two.SceneName == MainMenuManager.SceneName, what: "both menus");
        // An offer alone costs nothing; the stake goes only when a rematch starts.
        Assert.Equal(coins, (Wallet(one).Coins, Wallet(two).Coins));
    }

    [Fact]
    public void An_opponent_gone_before_any_offer_takes_only_the_button_away_and_the_player_leaves_when_they_like()
    {
        using var pair = new OnlinePair(autoplay: false);
        var (one, two) = EndTheMatch(pair);

        PlayerClicks.Click(two.Host, "Home");
        pair.Pump(() => one.Find<UIController>()!.RematchNote == RematchOffer.OpponentGone, what: "the reason on player 1's result");
        Assert.False(PlayerClicks.IsShown(one.Host, "Rematch"));
        // A refusal or a time-out sends the players to the menu without a click. Staying one
        // second beyond MessageSeconds shows that a departure with no offer pending does not.
        var until = one.Host.Time.RealTime + RematchOffer.MessageSeconds + 1;
        pair.Pump(() => one.Host.Time.RealTime >= until, what: "a while on the result");
        Assert.Equal(MatchScene.Name, one.SceneName);
        PlayerClicks.Click(one.Host, "Home");
        pair.Pump(() => one.SceneName == MainMenuManager.SceneName, what: "player 1's menu");
    }

    [Fact]
    public void A_player_short_of_coins_cannot_accept_and_both_are_told_why_in_their_own_words()
    {
        using var pair = new OnlinePair(autoplay: false);
        var (one, two) = EndTheMatch(pair);
        PlayerClicks.Click(one.Host, "Rematch");
        pair.Pump(() => two.Find<UIController>()!.RematchNote == "Your opponent wants a rematch", what: "the offer on player 2's result");

        // One coin below the stake, the nearest amount that must fail: 99 for a stake of 100. It
        // is set after the offer has arrived, so the shortage has to be found when Accept is
        // clicked.
        two.Record.Wallet.Restore(two.Record.Wallet.Balances with { Coins = two.Settings.GetInt(StoredKeys.Coins) - 1 });
        PlayerClicks.ClickStartingWith(two.Host, "Accept");
        // Checked without pumping, because player 2's own device refuses at the click; player 1
        // learns of it only through an event and sees the plain refusal instead.
        Assert.Equal(RematchOffer.NoCoins, two.Find<UIController>()!.RematchNote);
        pair.Pump(() => one.Find<UIController>()?.RematchNote == RematchOffer.Declined, what: "the refusal on player 1's result");
        pair.Pump(() => one.SceneName == MainMenuManager.SceneName && two.SceneName == MainMenuManager.SceneName, what: "both menus");
        Assert.Equal(two.Settings.GetInt(StoredKeys.Coins) - 1, two.Record.player_TotalCoins);
    }

    [Fact]
    public void A_start_nobody_agreed_to_is_dropped_whoever_sends_it()
    {
        using var pair = new OnlinePair(autoplay: false);
        var (one, two) = EndTheMatch(pair);
        var scenes = (one.Host.CurrentScene, two.Host.CurrentScene);
        // Kept as a baseline, so the check below counts only the drops these two sends cause.
        var dropped = (one.Launcher.Channel!.Dropped, two.Launcher.Channel!.Dropped);

        // Player 2 may not start a rematch at all; player 1 may not start one player 2 never asked for.
        two.Launcher.Channel.Send(Protocol.MatchEventCode.Rematch, RematchAnswer.Go);
        one.Launcher.Channel.Send(Protocol.MatchEventCode.Rematch, RematchAnswer.Go);
        // A dropped event is still acknowledged, so Outstanding returns to 0 for both. Reading the
        // counters straight after Send could find them unchanged.
        pair.Pump(() => one.Launcher.Channel.Outstanding == 0 && two.Launcher.Channel.Outstanding == 0, what: "both forged starts acknowledged");
        // Each device drops the start the other one sent, so both counters rise by exactly one.
        Assert.Equal((dropped.Item1 + 1, dropped.Item2 + 1), (one.Launcher.Channel.Dropped, two.Launcher.Channel.Dropped));
        Assert.Equal(scenes, (one.Host.CurrentScene, two.Host.CurrentScene));
        Assert.True(PlayerClicks.IsShown(one.Host, "Rematch") && PlayerClicks.IsShown(two.Host, "Rematch"));
    }

    /// <summary>Ends a started match at once on player 1's device and waits until both results offer Rematch.</summary>
    private static (OnlineGame One, OnlineGame Two) EndTheMatch(OnlinePair pair)
    {
        pair.StartRandomMatch();
        // Either game may get seat 1 in a random match, so the pair is put in order here; callers
        // rely on One being player 1, for instance to roll the first ball.
        var (one, two) = pair.A.Network!.LocalPlayerNo == 1 ? (pair.A, pair.B) : (pair.B, pair.A);
        pair.Pump(() => one.Find<GameManager>()!.gameStarted && two.Find<GameManager>()!.gameStarted, what: "the start");
        one.Find<GameManager>()!.GameComplete(0f);
        pair.Pump(() => PlayerClicks.IsShown(one.Host, "Rematch") && PlayerClicks.IsShown(two.Host, "Rematch"), what: "Rematch on both results");
        return (one, two);
    }

    /// <summary>
    /// Copies the numbers out of the record, so a reading taken earlier keeps its values while the
    /// record changes, and one comparison covers coins, matches and lives together.
    /// </summary>
    private static (int Coins, int Matches, int Lives) Wallet(OnlineGame g) => (g.Record.player_TotalCoins, g.Record.totalMatches, g.Record.playerLife);
}
