// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;

namespace Stumpora.Tests.Online;

/// <summary>
/// Takes one private room through its whole life: a code that names no room, a created room, the
/// friend's join, a third player's refusal, and the match with its payout. The launchers are called
/// directly instead of through the menu's buttons, and refusals are collected from their JoinFailed
/// events. Each step builds on the room and the balances left by the one before, so the order
/// matters.
/// </summary>
public sealed class PrivateRoomTests
{
    [Fact]
    public void A_friend_joins_by_code_and_the_two_play_a_whole_match_that_strangers_cannot_enter()
    {
        using var pair = new OnlinePair();
        pair.SignIn();
        // The balances are read before any stake is paid, as the base for the payout check at the
        // end.
        var before = (A: pair.A.Record.player_TotalCoins, B: pair.B.Record.player_TotalCoins);
        var failures = new List<string>();
        pair.B.Launcher.JoinFailed += failures.Add;

        // A code that names no room: the service's message, and the friend stays in the menu.
        pair.B.Launcher.JoinPrivateRoom("1234560");
        pair.Pump(() => failures.Count == 1, what: "the failed join");
        Assert.Contains("does not exist", failures[0], StringComparison.Ordinal);
        Assert.Equal(MainMenuManager.SceneName, pair.B.SceneName);

        pair.A.Launcher.CreateRoomPrivate(100, 0);
        var code = pair.A.Settings.GetString(StoredKeys.RoomName);
        Assert.Matches("^[1-9][0-9]{5}0$", code);
        pair.Pump(() => pair.A.SceneName == MatchScene.Name && pair.A.Launcher.Client.InRoom, what: "the creator waiting in the match scene");
        Assert.False(pair.A.Launcher.Client.CurrentRoom!.IsVisible);
        // The creator has no seat number while waiting; it becomes 1 when the friend joins.
        Assert.Equal(0, pair.A.Network!.LocalPlayerNo);

        pair.B.Settings.SetInt(StoredKeys.MatchNo, 0);
        // B's stored stake is set to the same 100 the room was created with, before it joins.
        pair.B.Settings.SetInt(StoredKeys.Coins, 100);
        pair.B.Launcher.JoinPrivateRoom(code);
        pair.Pump(() => pair.A.Network is { LocalPlayerNo: 1 } && pair.B.Network is { LocalPlayerNo: 2 }, what: "both in the paired match");

        // A third player with the code finds the room closed.
        using var third = new OnlineGame(new HttpClient(), pair.Server.Address, 99);
        var thirdFailures = new List<string>();
        third.Launcher.JoinFailed += thirdFailures.Add;
        // Pump runs only A and B, so the third game gets its frames from this hook, which must be
        // set before anything waits on that game.
        pair.EachFrame = () => third.Host.RunFrame();
        pair.Pump(() => third.LoginReady, what: "the third login");
        third.TapGuest();
        pair.Pump(() => third.SceneName == MainMenuManager.SceneName, what: "the third menu");
        third.Host.RunFrame();
        third.Launcher.JoinPrivateRoom(code);
        pair.Pump(() => thirdFailures.Count == 1, what: "the third's refusal");
        Assert.Equal(MainMenuManager.SceneName, third.SceneName);

        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 240, what: "both results");
        Assert.Equal(pair.A.Network!.BallStates, pair.B.Network!.BallStates);
        Assert.Contains((pair.A.Result!.playerAnim, pair.B.Result!.playerAnim), new[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });
        pair.Pump(() => pair.A.Find<UIController>()!.coinCountDone && pair.B.Find<UIController>()!.coinCountDone, what: "the coin counts");
        // A draw counts as won here, because it pays both players.
        var wonA = pair.A.Result.playerAnim is "Win" or "Draw";
        var wonB = pair.B.Result.playerAnim is "Win" or "Draw";
        // Each player stakes 100 and a win or draw pays 200: from 1000, that leaves 1100, and a
        // loss leaves 900.
        Assert.Equal((before.A - 100 + (wonA ? 200 : 0), before.B - 100 + (wonB ? 200 : 0)), (pair.A.Record.player_TotalCoins, pair.B.Record.player_TotalCoins));
    }
}
