// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests.Online;

public sealed class FinalStateTests
{
    [Fact]
    public void A_power_that_reaches_player_1_after_its_final_state_does_not_part_the_two_devices()
    {
        using var pair = new OnlinePair(autoplay: false);
        pair.StartRandomMatch();
        var (one, two) = pair.A.Network!.LocalPlayerNo == 1 ? (pair.A, pair.B) : (pair.B, pair.A);
        var (g1, g2) = (one.Find<GameManager>()!, two.Find<GameManager>()!);
        pair.Pump(() => g1.gameStarted && g2.gameStarted && one.Find<UIController>()!.diceInteractable, what: "player 1's first ball");
        g1.DiceButton();
        pair.Pump(() => g2.isPlayerTurn && !g1.isPlayerTurn && one.Network!.IsQuiet() && two.Network!.IsQuiet() && two.Network.BallStates.Count == 1, what: "player 2's turn");

        // Player 1's device ends the match and settles its final state before player 2's shield reaches it.
        g1.GameComplete(0f);
        var deadline = Environment.TickCount64 + 10_000;
        while (one.Network!.FinalState is null)
        {
            Assert.True(Environment.TickCount64 < deadline, "Player 1 never settled its final state.");
            one.Host.RunFrame();
            Thread.Sleep(1);
        }
        var shields = g2.powerManager.player1.Shield;
        Assert.True(shields > 0, "Player 2 has no shield to use.");
        g2.powerManager.Shield();
        Assert.Equal(shields - 1, g2.powerManager.player1.Shield);

        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, what: "both results");
        Assert.Equal(one.Network.CaptureState(), two.Network!.CaptureState());
        Assert.Contains((pair.A.Result!.playerAnim, pair.B.Result!.playerAnim), new[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });
        // Whatever comes after the agreed end changes nothing on either device.
        var agreed = one.Network.CaptureState();
        pair.Pump(() => one.Launcher.Channel!.Outstanding == 0 && two.Launcher.Channel!.Outstanding == 0, what: "the last acknowledgements");
        Assert.Equal((agreed, agreed), (one.Network.CaptureState(), two.Network.CaptureState()));
    }
}
