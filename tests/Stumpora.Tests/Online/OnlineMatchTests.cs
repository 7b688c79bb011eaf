// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests.Online;

public sealed class OnlineMatchTests
{
    [Fact]
    public void Two_games_play_a_whole_random_match_and_agree_on_every_ball_and_the_result()
    {
        // Nothing delays the room's traffic here, so the two devices must never need a heal.
        using var pair = new OnlinePair(promptNetwork: true);
        pair.SignIn();
        var before = (A: Snapshot(pair.A), B: Snapshot(pair.B));

        pair.A.Find<MainMenuManager>()!.PlayGame(1);
        pair.B.Find<MainMenuManager>()!.PlayGame(1);
        pair.Pump(() => pair.A.SceneName == MatchScene.Name && pair.B.SceneName == MatchScene.Name && pair.A.Network is not null && pair.B.Network is not null, what: "both matches online");
        Assert.Equal(0, pair.A.Settings.GetInt(StoredKeys.IsAi));
        var numbers = new[] { pair.A.Network!.LocalPlayerNo, pair.B.Network!.LocalPlayerNo };
        Assert.Equal([1, 2], numbers.Order());

        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 240, what: "both results");
        var (a, b) = (pair.A.Network!, pair.B.Network!);
        Assert.Equal((pair.B.Record.player_Name, pair.A.Record.player_Name), (pair.A.Find<UIController>()!.player2Name, pair.B.Find<UIController>()!.player2Name));
        Assert.NotEmpty(a.BallStates);
        Assert.Equal(a.BallStates, b.BallStates);
        var heals = string.Join("\n", pair.A.Host.Log.Recent.Concat(pair.B.Host.Log.Recent).Where(l => l.Text.StartsWith("The devices disagreed", StringComparison.Ordinal)).Select(l => l.Text));
        Assert.True((a.StatesHealed, b.StatesHealed) == (0, 0), heals);
        Assert.Equal(a.CaptureState(), b.CaptureState());
        var results = (pair.A.Result!.playerAnim, pair.B.Result!.playerAnim);
        Assert.Contains(results, new[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });

        // Both records: the stake and a match each; the winner (a draw counts as a win) books the prize.
        pair.Pump(() => pair.A.Find<UIController>()!.coinCountDone && pair.B.Find<UIController>()!.coinCountDone, what: "the coin counts");
        foreach (var (game, was, anim) in new[] { (pair.A, before.A, results.Item1), (pair.B, before.B, results.Item2) })
        {
            var won = anim is "Win" or "Draw";
            var r = game.Record;
            Assert.Equal((was.Coins - 100 + (won ? 200 : 0), was.Matches + 1, was.Wins + (won ? 1 : 0)), (r.player_TotalCoins, r.totalMatches, r.totalWins));

            // The back-end booked the same from the room's record of the match: nothing refused, nothing to heal.
            var backend = game.Host.GetService<Game.Platform.Backend.BackendClient>();
            pair.Pump(() => backend.GetWalletAsync().GetAwaiter().GetResult().Value == r.Wallet.Balances
                && backend.GetPlayerStatisticsAsync().GetAwaiter().GetResult().Value?.SingleOrDefault()?.Value is var score && (score ?? 0) == r.totalWins, what: "the back-end's wallet and score");
            Assert.Equal(was.Coins - 100 + (won ? 200 : 0), r.player_TotalCoins);
            Assert.DoesNotContain(game.Host.Log.Recent, l => l.Text.Contains("refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_whole_match_still_agrees_through_delays_of_up_to_3_s_duplicated_events_and_a_dropped_socket()
    {
        using var pair = new OnlinePair(faults: new Faults(MaxDelaySeconds: 3, DuplicateShare: 0.25, DelayShare: 0.3));
        pair.StartRandomMatch();
        pair.ProxyA!.Active = pair.ProxyB!.Active = true;
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 3, realSeconds: 120, what: "three balls");
        pair.ProxyA.DropAll();
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 300, what: "both results");

        var (a, b) = (pair.A.Network!, pair.B.Network!);
        Assert.True(pair.ProxyA.Duplicated + pair.ProxyB.Duplicated > 0);
        Assert.True(pair.A.Launcher.Channel!.Resent + pair.B.Launcher.Channel!.Resent > 0);
        Assert.Contains(pair.A.Host.Log.Recent, l => l.Text.StartsWith("Back in room", StringComparison.Ordinal));
        // The last ball's check may still be on its way when both results show; every ball before it agrees.
        var settled = Math.Min(a.BallStates.Count, b.BallStates.Count);
        Assert.True(Math.Abs(a.BallStates.Count - b.BallStates.Count) <= 1 && settled >= 3, $"A {a.BallStates.Count}, B {b.BallStates.Count} ball states");
        Assert.Equal(a.BallStates.Take(settled), b.BallStates.Take(settled));
        Assert.Equal(a.CaptureState(), b.CaptureState());

        // Late powers can make the two devices settle a ball differently; each heal is logged and recorded.
        var heals = pair.A.Host.Log.Recent.Concat(pair.B.Host.Log.Recent).Count(l => l.Text.StartsWith("The devices disagreed", StringComparison.Ordinal));
        Assert.Equal(a.StatesHealed + b.StatesHealed, heals);
        Assert.Contains((pair.A.Result!.playerAnim, pair.B.Result!.playerAnim), new[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });
    }

    private static (int Coins, int Matches, int Wins) Snapshot(OnlineGame g) => (g.Record.player_TotalCoins, g.Record.totalMatches, g.Record.totalWins);
}
