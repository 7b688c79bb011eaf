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
    public void A_socket_dropped_in_the_middle_of_a_ball_rejoins_and_the_match_ends_in_agreement_with_no_ball_lost_or_played_twice(string moment)
    {
        // The room draws the dice: a match need not reach every moment (a card above all), so a few are tried.
        Played? played = null;
        for (var match = 0; match < 3 && played is null; match++)
        {
            played = PlayMatch(moment);
        }
        Assert.True(played is not null, $"No match of three reached a {moment}.");

        // The room draws the dice, so another run of the same seeds rolls others; what must hold is
        // that both devices settled every ball alike (checked as the match is played) and that no
        // ball came back: the balls left never go up.
        var balls = played.States.Select(s => s.Balls).ToList();
        Assert.True(balls.Count >= 3, $"{balls.Count} balls");
        Assert.All(balls.Zip(balls.Skip(1)), p => Assert.True(p.First >= p.Second, $"balls {p.First} then {p.Second}"));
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
        using var pair = new OnlinePair();
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 3, realSeconds: 60, what: "three balls");
        var coins = pair.B.Record.player_TotalCoins;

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

        pair.Pump(() => pair.B.Network is { } n && !pair.B.Launcher.Resuming && pair.B.Find<GameManager>()!.gameStarted, what: "the match taken back");
        Assert.Null(pair.A.Find<ReconnectView>()!.Shown);
        Assert.Equal(1, pair.A.Network!.ResumesAnswered);
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 300, what: "both results");
        pair.Pump(() => pair.A.Launcher.Channel!.Outstanding == 0 && pair.B.Launcher.Channel!.Outstanding == 0, what: "every acknowledgement");
        Assert.Equal(pair.A.Network!.CaptureState(), pair.B.Network!.CaptureState());
        Assert.Contains((pair.A.Result!.playerAnim, pair.B.Result!.playerAnim), new[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });
        Assert.DoesNotContain(pair.B.Result!.status, new[] { "You Lost, Check Your Connection", "You Won, Opponent Left The Match" });
        // The stake was paid once, before the window closed; the result books the match once.
        pair.Pump(() => pair.B.Find<UIController>()!.coinCountDone, what: "the coin count");
        var won = pair.B.Result.playerAnim is "Win" or "Draw";
        Assert.Equal(coins + (won ? 200 : 0), pair.B.Record.player_TotalCoins);
        Assert.Equal("", pair.B.Settings.GetString(StoredKeys.ReturnRoom));
    }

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
    private static Played? PlayMatch(string? dropAt)
    {
        using var pair = new OnlinePair(faults: new Faults(0, 0));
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

    private sealed record Played(List<MatchState> States, (string A, string B) Results);
}
