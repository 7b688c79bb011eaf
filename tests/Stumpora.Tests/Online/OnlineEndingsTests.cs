// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.Online;
using Stumpora.Protocol;

namespace Stumpora.Tests.Online;

/// <summary>
/// Checks how an online match ends, or carries on, when something goes wrong: an opponent who
/// leaves or vanishes, a lost network, bad events, or stakes that do not match. Each test builds
/// its own pair of games and runs frames until a named condition holds, then compares what the
/// devices show, book or log. Results are read from the match scene, so a null Result means that
/// the match has not ended yet. The coin total is compared only after the coin count is done.
/// </summary>
public sealed class OnlineEndingsTests
{
    [Fact]
    public void The_opponent_leaving_during_the_intro_wins_the_match_for_the_one_who_stays()
    {
        using var pair = new OnlinePair();
        pair.StartRandomMatch();
        // Read with the match already open, so the 200 expected below is the whole prize, with no
        // stake in the difference.
        var coins = pair.A.Record.player_TotalCoins;
        // Makes sure that the opponent really leaves during the intro, before play has begun.
        Assert.False(pair.A.Find<GameManager>()!.gameStarted);

        pair.B.Launcher.LeaveMatchRoom();
        pair.Pump(() => pair.A.Result is not null, what: "the opponent-left result");
        Assert.Equal(("Win", "You Won, Opponent Left The Match"), (pair.A.Result!.playerAnim, pair.A.Result.status));
        pair.Pump(() => pair.A.Find<Game.MatchEffects.UIController>()!.coinCountDone, what: "the coin count");
        Assert.Equal(coins + 200, pair.A.Record.player_TotalCoins);
    }

    [Fact]
    public void A_device_that_vanishes_during_a_turn_loses_the_match_to_the_one_who_stays()
    {
        // A short grace time brings the verdict soon after the socket goes, well inside the 40
        // seconds allowed below.
        using var pair = new OnlinePair(graceSeconds: 5);
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 2, realSeconds: 60, what: "two balls");

        // The window closes: the socket goes without a goodbye, the slot waits its grace time, then the verdict.
        pair.B.Close();
        var deadline = Environment.TickCount64 + 40_000;
        // B's host is disposed by now, so only A's frames are run. The short sleep lets real time
        // pass, which the grace time needs.
        while (pair.A.Result is null)
        {
            Assert.True(Environment.TickCount64 < deadline, "No result after the opponent vanished.");
            pair.A.Host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal(("Win", "You Won, Opponent Left The Match"), (pair.A.Result!.playerAnim, pair.A.Result.status));
    }

    [Fact]
    public void Losing_the_network_loses_the_match_once_and_the_opponent_wins()
    {
        using var pair = new OnlinePair();
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Find<GameManager>()!.gameStarted, what: "the start");
        // Only A's reachability probe is made to fail; the test does not touch its socket. A must
        // therefore end the match from its own watch, and B must learn of it.
        pair.A.Host.GetService<NetworkReachability>().UseProbe(() => false);

        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, what: "both results");
        Assert.Equal(("Lose", "You Lost, Check Your Connection"), (pair.A.Result!.playerAnim, pair.A.Result.status));
        Assert.Equal(("Win", "You Won, Opponent Left The Match"), (pair.B.Result!.playerAnim, pair.B.Result.status));
        pair.Pump(() => pair.A.Find<Game.MatchEffects.UIController>()!.coinCountDone, what: "the coin count");
        Assert.False(pair.A.Network!.isReachable);

        // The watch runs on; the loss is shown once and stays.
        var shown = pair.A.Result;
        // Six seconds on A's clock span three watches, about one every two seconds.
        var until = pair.A.Host.Time.RealTime + 6;
        pair.Pump(() => pair.A.Host.Time.RealTime >= until, what: "three more watches");
        // Compares the object itself, so a second result with the same text would fail too.
        Assert.Same(shown, pair.A.Result);
    }

    [Fact]
    public void A_forged_or_out_of_range_event_is_dropped_and_logged_and_the_match_goes_on()
    {
        using var pair = new OnlinePair();
        pair.StartRandomMatch();
        var channel = pair.B.Launcher.Channel!;
        // A negative box, a sixth face, a player 3, a stranger's turn: each numbered like a real event.
        channel.Send(MatchEventCode.Move, new object?[] { -5, 1, -5, 0 });
        channel.Send(MatchEventCode.Dice, 9);
        channel.Send(MatchEventCode.Turn, new object?[] { 3 });
        channel.Send(MatchEventCode.StateCheck, new object?[] { 1, 2, 3 });

        // Dropped events must still be acknowledged, or they would stay outstanding on B's
        // channel. Waiting for both counts shows that A received all four and used none.
        pair.Pump(() => channel.Outstanding == 0 && pair.A.Launcher.Channel!.Dropped == 4, what: "the four bad events acknowledged and dropped");
        Assert.Contains(pair.A.Host.Log.Recent, l => l.Text.Contains("Match event 0 from actor", StringComparison.Ordinal) && l.Text.Contains("out of range", StringComparison.Ordinal));
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 240, what: "both results");
        // Equal ball states at the end show that B's later, real events were still taken after the
        // dropped ones.
        Assert.Equal(pair.A.Network!.BallStates, pair.B.Network!.BallStates);
    }

    [Fact]
    public void Players_who_chose_different_stakes_never_meet_and_both_play_the_computer()
    {
        using var pair = new OnlinePair();
        pair.SignIn();
        // Gives B ample coins, so that a thin wallet cannot be the reason for its match against
        // the computer.
        pair.B.Record.Wallet.Restore(pair.B.Record.Wallet.Balances with { Coins = 100_000 });
        pair.Play(typeA: 1, typeB: 2);
        pair.Pump(() => pair.A.SceneName == MatchScene.Name && pair.B.SceneName == MatchScene.Name, what: "both matches");
        Assert.Equal((1, 1), (pair.A.Settings.GetInt(StoredKeys.IsAi), pair.B.Settings.GetInt(StoredKeys.IsAi)));
        // A match against the computer has no network controller in its scene, so null confirms
        // what the setting says.
        Assert.Null(pair.A.Network);
        Assert.Null(pair.B.Network);
    }
}
