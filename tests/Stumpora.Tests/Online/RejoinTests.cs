// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.Menu;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;
using Stumpora.Protocol;

namespace Stumpora.Tests.Online;

[Collection("Store")]
public sealed class RejoinTests
{
    /// <summary>How long the dropped device's network stays down, in its game's real seconds.</summary>
    private const double DownSeconds = 4;

    [Theory]
    [InlineData("move")]
    [InlineData("card")]
    [InlineData("power")]
    public void A_socket_dropped_in_the_middle_of_a_ball_rejoins_and_the_match_ends_as_it_would_have(string moment)
    {
        var played = PlayMatch(moment, Dice);
        Assert.True(played is not null, $"The match of dice {Dice} brought no {moment}.");
        // The room rolls the same dice: the match ends ball for ball as the same match without the drop.
        var without = Undropped.Value;
        Assert.Equal(without.States, played.States);
        Assert.Equal(without.Results, played.Results);
    }

    /// <summary>The room's dice of the dropped matches: a match with a card early on (ball 6 of 24).</summary>
    private const ulong Dice = 4;

    private static readonly Lazy<Played> Undropped = new(() => PlayMatch(null, Dice)!);

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, false, false)]
    public void A_card_that_moves_a_piece_onto_a_crash_point_while_player_1_is_cut_off_costs_the_same_lives_on_both(int drawer, bool positive, bool freeHit)
    {
        using var pair = new OnlinePair(faults: new Faults(0, 0), autoplay: false);
        var (one, two) = PlayCard(pair, drawer, positive, freeHit, onCrash: true, cutPlayer1: true);

        var state = one.Network!.CaptureState();
        Assert.Equal(state, two.Network!.CaptureState());
        // A free hit spares the piece the crash point; without one it loses a life.
        Assert.Equal(freeHit ? 3 : 2, (positive ? drawer : 3 - drawer) == 1 ? state.Lives1 : state.Lives2);
    }

    [Fact]
    public void A_free_hit_card_is_played_out_on_the_other_device_before_its_move_so_no_free_hit_is_left_over()
    {
        using var pair = new OnlinePair(faults: new Faults(0, 0), autoplay: false);
        // One box: the move comes back long before the other device's card has played out.
        var (one, two) = PlayCard(pair, drawer: 2, positive: true, freeHit: true, onCrash: false, cutPlayer1: false);

        Assert.All(new[] { one, two }.SelectMany(g => new[] { g.Find<PlayerManager>()!.player1, g.Find<PlayerManager>()!.player2 }), p => Assert.False(p.isfreehit));
        Assert.Equal(one.Network!.CaptureState(), two.Network!.CaptureState());
    }

    /// <summary>
    /// The drawer's die shows the card face and the deck holds one card, which moves a piece one box
    /// or onto a crash point; player 1 may be cut off as its device shows the card, so what the
    /// drawer sends meanwhile comes in a burst. Returns the two devices once the ball settled on both.
    /// </summary>
    private static (OnlineGame One, OnlineGame Two) PlayCard(OnlinePair pair, int drawer, bool positive, bool freeHit, bool onCrash, bool cutPlayer1)
    {
        pair.StartRandomMatch();
        var (one, two) = pair.A.Network!.LocalPlayerNo == 1 ? (pair.A, pair.B) : (pair.B, pair.A);
        var proxy = one == pair.A ? pair.ProxyA! : pair.ProxyB!;
        var (g1, g2) = (one.Find<GameManager>()!, two.Find<GameManager>()!);
        var (hud1, hud2) = (one.Find<UIController>()!, two.Find<UIController>()!);
        pair.Pump(() => g1.gameStarted && g2.gameStarted && hud1.diceInteractable && g2.GetCrashPointsAsSteps().Count > 0, what: "player 1's first ball");
        if (drawer == 2)
        {
            g1.DiceButton();
            pair.Pump(() => g2.isPlayerTurn && hud2.diceInteractable && one.Network!.IsQuiet() && two.Network!.IsQuiet(), what: "player 2's turn");
        }
        var g = drawer == 1 ? g1 : g2;
        var from = g.playerManager.PieceOf(positive ? drawer : 3 - drawer).currentPlayerPosBox;
        var to = onCrash ? g.GetCrashPointsAsSteps().Where(c => c > from && c < 48).Min() + 1 : from + 1;
        var card = new Game.Content.rewindCards("A no-ball", "Runs", "Oh!", to - from, positive, ismovement: true, isfreehit: freeHit, isplusone: false, isshield: false);
        foreach (var deck in new[] { g1, g2 }.Select(d => d.Scene.Find<RewindManager>()!.rewindCards_))
        {
            deck.Clear();
            deck.Add(card);
        }
        g.diceClicked();
        g.PlayRewindCardAppearAnim();
        pair.Pump(() => one.Find<RewindManager>()!.RewindCardImage, what: "the card on player 1's device");
        if (cutPlayer1)
        {
            proxy.Refusing = true;
            proxy.DropAll();
            var back = one.Host.Time.RealTime + DownSeconds;
            pair.Pump(() => one.Host.Time.RealTime >= back, what: "the time offline");
            proxy.Refusing = false;
        }
        pair.Pump(() => one.Network!.IsQuiet() && two.Network!.IsQuiet() && !two.Find<RewindManager>()!.RewindCardImage && !one.Find<RewindManager>()!.RewindCardImage
            && g.playerManager.PieceOf(positive ? drawer : 3 - drawer).currentPlayerPosBox == to
            && one.Network.BallStates.Count == two.Network.BallStates.Count && one.Launcher.Channel!.Outstanding == 0 && two.Launcher.Channel!.Outstanding == 0, realSeconds: 60, what: "the card's ball settled on both");
        var heals = string.Join("\n", one.Host.Log.Recent.Concat(two.Host.Log.Recent).Where(l => l.Text.StartsWith("The devices disagreed", StringComparison.Ordinal)).Select(l => l.Text));
        Assert.True((one.Network!.StatesHealed, two.Network!.StatesHealed) == (0, 0), heals);
        return (one, two);
    }

    [Fact]
    public void A_device_that_cannot_come_back_within_the_grace_time_loses_and_the_one_who_stayed_wins()
    {
        using var pair = new OnlinePair(faults: new Faults(0, 0), graceSeconds: 4);
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 2, realSeconds: 60, what: "two balls");
        var coins = pair.B.Record.player_TotalCoins;
        pair.ProxyA!.Refusing = true;
        pair.ProxyA.DropAll();

        pair.Pump(() => pair.B.Find<ReconnectView>()!.Shown is not null, what: "the opponent's countdown");
        Assert.Matches("^Opponent reconnecting… 0:0[34]$", pair.B.Find<ReconnectView>()!.Shown);
        Assert.Matches("^Reconnecting… 0:0[1-4]$", pair.A.Find<ReconnectView>()!.Shown);
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, what: "both results");
        Assert.Equal(("Win", "You Won, Opponent Left The Match"), (pair.B.Result!.playerAnim, pair.B.Result.status));
        Assert.Equal(("Lose", "You Lost, Check Your Connection"), (pair.A.Result!.playerAnim, pair.A.Result.status));
        Assert.Null(pair.B.Find<ReconnectView>()!.Shown);
        Assert.True(pair.A.Launcher.ReturnAttempts >= 3, $"{pair.A.Launcher.ReturnAttempts} tries");
        pair.Pump(() => pair.B.Find<UIController>()!.coinCountDone, what: "the coin count");
        Assert.Equal(coins + 200, pair.B.Record.player_TotalCoins);
    }

    [Fact]
    public void A_game_closed_in_the_middle_of_a_match_returns_to_it_from_the_main_menu_and_both_finish_in_agreement()
    {
        // Dice with which the game that comes back mostly wins, so its prize is claimed.
        using var pair = new OnlinePair(diceSeed: 11);
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 3, realSeconds: 60, what: "three balls");
        var coins = (A: pair.A.Record.player_TotalCoins, B: pair.B.Record.player_TotalCoins);

        ReturnB(pair);
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 300, what: "both results");
        pair.Pump(() => pair.A.Launcher.Channel!.Outstanding == 0 && pair.B.Launcher.Channel!.Outstanding == 0, what: "every acknowledgement");
        Assert.Equal(pair.A.Network!.CaptureState(), pair.B.Network!.CaptureState());
        Assert.Contains((pair.A.Result!.playerAnim, pair.B.Result!.playerAnim), new[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });
        Assert.DoesNotContain(pair.B.Result!.status, new[] { "You Lost, Check Your Connection", "You Won, Opponent Left The Match" });
        // The stake was paid once, before the window closed; the result books the match once, and the
        // back-end takes the winner's prize (the room booked it) whichever run of the game staked it.
        foreach (var g in new[] { pair.A, pair.B })
        {
            pair.Pump(() => g.Find<UIController>()!.coinCountDone && BackendAnswered(g), what: "the coin count and the back-end's answer");
            Assert.DoesNotContain(g.Host.Log.Recent, l => l.Text.StartsWith("The back-end refused", StringComparison.Ordinal));
        }
        Assert.Equal(coins.A + (pair.A.Result.playerAnim == "Win" ? 200 : 0), pair.A.Record.player_TotalCoins);
        Assert.Equal(coins.B + (pair.B.Result.playerAnim == "Win" ? 200 : 0), pair.B.Record.player_TotalCoins);
        Assert.Equal("", pair.B.Settings.GetString(StoredKeys.ReturnRoom));
    }

    [Fact]
    public void A_game_that_returned_to_its_match_gets_the_stake_its_closed_run_paid_back_when_the_match_is_called_off()
    {
        using var pair = new OnlinePair(faults: new Faults(0, 0));
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 2, realSeconds: 60, what: "two balls");
        var (coins, matches, lives) = (pair.B.Record.player_TotalCoins, pair.B.Record.totalMatches, pair.B.Record.playerLife);

        ReturnB(pair);
        var room = pair.B.Launcher.lastJoinedRoomName;
        pair.ProxyB!.Inject($"{{\"ev\":\"roomLost\",\"room\":\"{room}\",\"restored\":false,\"message\":\"{Launcher.CalledOffText}\"}}");
        pair.Pump(() => pair.B.Find<ReconnectView>()!.CalledOff is not null && BackendAnswered(pair.B), what: "the called-off notice and the back-end's answer");

        // The entry the closed run paid goes back, booked against the match it was paid for.
        Assert.Equal((coins + 100, matches - 1, Math.Min(5, lives + 1)), (pair.B.Record.player_TotalCoins, pair.B.Record.totalMatches, pair.B.Record.playerLife));
        Assert.DoesNotContain(pair.B.Host.Log.Recent, l => l.Text.StartsWith("The back-end refused", StringComparison.Ordinal));
    }

    /// <summary>B's window closes in the match; the game starts again, signs in and takes the offer to return to it.</summary>
    private static void ReturnB(OnlinePair pair)
    {
        pair.ReopenB();
        pair.Pump(() => pair.A.Find<ReconnectView>()!.Shown is not null, what: "the opponent's countdown");
        Assert.StartsWith("Opponent reconnecting… 0:", pair.A.Find<ReconnectView>()!.Shown, StringComparison.Ordinal);
        pair.Pump(() => pair.B.LoginReady || pair.B.SceneName == MainMenuManager.SceneName, what: "the login or the menu");
        if (pair.B.SceneName != MainMenuManager.SceneName)
        {
            pair.B.TapGuest();
        }
        pair.Pump(() => pair.B.Find<MainMenuManager>() is { returnPanel.IsShown: true }, what: "the offer to return");
        var menu = pair.B.Find<MainMenuManager>()!;
        Assert.Equal("Your online match is still running.", menu.returnStatus);
        menu.OnReturnToMatch();

        pair.Pump(() => pair.B.Network is { } && !pair.B.Launcher.Resuming && pair.B.Find<GameManager>()!.gameStarted, what: "the match taken back");
        Assert.Null(pair.A.Find<ReconnectView>()!.Shown);
        Assert.Equal(1, pair.A.Network!.ResumesAnswered);
    }

    /// <summary>Every wallet booking of the game has its answer from the back-end.</summary>
    private static bool BackendAnswered(OnlineGame g) => g.Settings.GetString(StoredKeys.PendingBookings, "[]") == "[]";

    [Fact]
    public void A_match_whose_room_cannot_go_on_is_called_off_with_the_stake_returned_and_the_player_goes_back_to_the_menu()
    {
        using var pair = new OnlinePair(faults: new Faults(0, 0));
        pair.StartRandomMatch();
        pair.Pump(() => pair.B.Network!.BallStates.Count >= 2, realSeconds: 60, what: "two balls");
        var (coins, matches, lives) = (pair.B.Record.player_TotalCoins, pair.B.Record.totalMatches, pair.B.Record.playerLife);
        var room = pair.B.Launcher.lastJoinedRoomName;

        // What the room service sends when the server holding the room died and it could not be made again.
        pair.ProxyB!.Inject($"{{\"ev\":\"roomLost\",\"room\":\"{room}\",\"restored\":false,\"message\":\"{Launcher.CalledOffText}\"}}");
        pair.Pump(() => pair.B.Find<ReconnectView>()!.CalledOff is not null, what: "the called-off notice");
        Assert.Equal(Launcher.CalledOffText, pair.B.Find<ReconnectView>()!.CalledOff);
        Assert.Null(pair.B.Result);
        Assert.True(pair.B.Find<GameManager>()!.gameStop);
        // The entry of the cheapest match type (100) goes back, with the match and the life it took.
        Assert.Equal((coins + 100, matches - 1, Math.Min(5, lives + 1)), (pair.B.Record.player_TotalCoins, pair.B.Record.totalMatches, pair.B.Record.playerLife));
        Assert.Equal("", pair.B.Settings.GetString(StoredKeys.ReturnRoom));

        ((Engine.Headless.HeadlessPlatform)pair.B.Host.Platform).ScriptedInput.Press(Engine.Platform.Key.Enter);
        pair.Pump(() => pair.B.SceneName == MainMenuManager.SceneName, what: "the main menu");
    }

    /// <summary>A whole match, its socket cut at <paramref name="dropAt"/>; null when the match ended without that moment.</summary>
    internal static Played? PlayMatch(string? dropAt, ulong dice)
    {
        using var pair = new OnlinePair(faults: new Faults(0, 0), diceSeed: dice);
        // A searches first and makes the room, so A is player 1 in every run: the same seeds, the same seats.
        pair.SignIn();
        pair.A.Find<MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => pair.A.Launcher.Client.InRoom, what: "A's room");
        pair.B.Find<MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => pair.A.Network is { LocalPlayerNo: > 0 } && pair.B.Network is { LocalPlayerNo: > 0 }, what: "both matches online");
        Assert.Equal(1, pair.A.Network!.LocalPlayerNo);
        double? downAt = null;
        var heldA = new List<string>();
        var heldB = new List<string>();
        var ringWhenHeld = (float?)null;
        pair.EachFrame = () =>
        {
            var now = pair.A.Host.Time.RealTime;
            if (dropAt is not null && downAt is null && pair.A.Result is null && At(pair.A, dropAt))
            {
                downAt = now;
                pair.ProxyA!.Refusing = true;
                pair.ProxyA.DropAll();
            }
            if (downAt is { } at && pair.ProxyA!.Refusing && now >= at + DownSeconds)
            {
                pair.ProxyA.Refusing = false;
            }
            if (pair.A.Find<ReconnectView>()?.Shown is { } a)
            {
                heldA.Add(a);
            }
            if (pair.B.Find<ReconnectView>()?.Shown is { } b)
            {
                heldB.Add(b);
                // The opponent's hold freezes this device's rings where they stood.
                var t = pair.B.Find<TimeManager>()!;
                var ring = t.playerAvatarTimerP1 + t.playerAvatarTimerP2;
                if (ringWhenHeld is { } was)
                {
                    // A ring may be set anew (a window opening), but none drains while held.
                    Assert.True(ring == was || Math.Abs(ring - was) >= 0.25f, $"A ring drained from {was} to {ring} while held");
                    Assert.True(t.held);
                }
                ringWhenHeld = ring;
            }
            else
            {
                ringWhenHeld = null;
            }
        };
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 300, what: "both results");
        pair.EachFrame = null;
        // No event is lost: everything either device sent is acknowledged.
        pair.Pump(() => pair.A.Network!.BallStates.Count == pair.B.Network!.BallStates.Count && pair.A.Launcher.Channel!.Outstanding == 0 && pair.B.Launcher.Channel!.Outstanding == 0, what: "the last ball's check and every acknowledgement");

        var (a, b) = (pair.A.Network!, pair.B.Network!);
        Assert.Equal(a.BallStates, b.BallStates);
        var heals = string.Join("\n", pair.A.Host.Log.Recent.Concat(pair.B.Host.Log.Recent).Where(l => l.Text.StartsWith("The devices disagreed", StringComparison.Ordinal)).Select(l => l.Text));
        Assert.True((a.StatesHealed, b.StatesHealed) == (0, 0), heals);
        if (dropAt is not null)
        {
            if (downAt is null)
            {
                return null;
            }
            Assert.Equal(1, pair.A.Launcher.Rejoins);
            Assert.Contains(heldA, t => t.StartsWith("Reconnecting… 0:", StringComparison.Ordinal));
            Assert.Contains(heldB, t => t.StartsWith("Opponent reconnecting… 0:", StringComparison.Ordinal));
            Assert.Null(pair.B.Find<ReconnectView>()!.Shown);
        }
        return new Played([.. a.BallStates], (pair.A.Result!.playerAnim, pair.B.Result!.playerAnim));
    }

    private static bool At(OnlineGame g, string moment)
    {
        var pm = g.Find<PlayerManager>()!;
        return moment switch
        {
            "move" => pm.player1.IsMoving || pm.player2.IsMoving,
            "card" => g.Find<RewindManager>() is { RewindCardImage: true },
            _ => g.Find<TimeManager>()!.powerRingRunning,
        };
    }

    internal sealed record Played(List<MatchState> States, (string A, string B) Results);
}
