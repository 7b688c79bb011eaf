using Stumpora.Engine.Headless;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Game.Tests.Match;

/// <summary>
/// A move and the end of the match in one frame: whichever comes first, the move's runs are booked
/// with its boxes, nothing of the move is settled after the end, and the result is the wickets one.
/// </summary>
public class LastLifeFrameTests
{
    public enum Order
    {
        EndThenRoll,
        RollThenEnd,
        EndThenCard,
        CardThenEnd,
        EndThenPlusOne,
        RollLandsOnTheLastLife,
        EndThenRollOntoACrashPoint,
        RollThenEndOntoACrashPoint,
    }

    [Theory]
    // ordering, the boxes the human's move goes, the human's lives after, the result
    [InlineData(Order.EndThenRoll, 4, 3, "Won by 3 Wickets")]
    [InlineData(Order.RollThenEnd, 4, 3, "Won by 3 Wickets")]
    [InlineData(Order.EndThenCard, 4, 3, "Won by 3 Wickets")]
    [InlineData(Order.CardThenEnd, 4, 3, "Won by 3 Wickets")]
    [InlineData(Order.EndThenPlusOne, 1, 3, "Won by 3 Wickets")]
    [InlineData(Order.RollLandsOnTheLastLife, 4, 3, "Won by 3 Wickets")]
    [InlineData(Order.EndThenRollOntoACrashPoint, 4, 1, "Won by 1 Wicket")]
    [InlineData(Order.RollThenEndOntoACrashPoint, 4, 1, "Won by 1 Wicket")]
    public void The_moves_runs_count_whatever_the_order_in_the_frame(Order order, int steps, int lives, string result)
    {
        using var m = MatchHarness.Started();
        var (p1, p2) = (m.Players.player1, m.Players.player2);
        var onCrash = order is Order.EndThenRollOntoACrashPoint or Order.RollThenEndOntoACrashPoint;
        // Count n stands on box n - 1: a move of 4 from a crash box's number - 3 ends on it.
        var start = onCrash ? m.Scene.Find<boardSub>()!.crashPosAsStepsOnBoard.First(b => b > 20) - 3 : 33;
        var count = start + steps;
        m.Place(p1, start);
        m.Place(p2, order == Order.RollLandsOnTheLastLife ? count : 20);
        m.Score.TakeSide(1, start, 3);
        m.Score.TakeSide(2, p2.currentPlayerPosBox, 1);
        p2.ShowLives(1);
        if (onCrash)
        {
            p1.ShowLives(1);
        }

        switch (order)
        {
            case Order.EndThenRoll or Order.EndThenRollOntoACrashPoint:
                TakeLastLife(m, p2);
                m.Roll(4);
                break;
            case Order.RollThenEnd or Order.RollThenEndOntoACrashPoint:
                m.Roll(4);
                TakeLastLife(m, p2);
                break;
            case Order.EndThenCard:
                TakeLastLife(m, p2);
                m.Game.rewindCardComplete(4, 1);
                break;
            case Order.CardThenEnd:
                m.Game.rewindCardComplete(4, 1);
                TakeLastLife(m, p2);
                break;
            case Order.EndThenPlusOne:
                TakeLastLife(m, p2);
                m.Game.diceRollComplete(1);
                break;
            case Order.RollLandsOnTheLastLife:
                m.Roll(4);
                break;
        }

        Assert.True(m.RunUntil(() => m.Ui.gameCompletePanel, 30), "the result panel never showed");
        Assert.Equal(result, m.Ui.result!.status);
        Assert.Equal(1, m.Ui.result.player);
        Assert.Equal((count, count), (p1.currentPlayerPosBox, m.Score.ScoreP1));
        Assert.Equal(m.Scene.Find<BoardManager>()!.GetBoxPositionAt(count - 1), p1.position);
        Assert.Equal(lives, p1.health);
        Assert.Equal(0, p2.health);
        if (onCrash)
        {
            Assert.True(m.Game.boardManager.checkCrash(p1.position), "the piece should stand on the crash point");
        }
        Assert.Equal(count, m.Ui.p1StateScore);
        Assert.Equal(count, m.Record.lastscore);
        // Nothing of the move is settled after the end: no free hit, no power window, no turn.
        m.Run(6);
        Assert.False(m.Game.Flags.IsFreeHit);
        Assert.False(m.Scene.Find<TimeManager>()!.powerRingRunning);
        Assert.Equal((count, lives), (p1.currentPlayerPosBox, p1.health));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_computer_s_move_in_the_frame_the_human_s_last_life_goes_counts_the_same(bool endFirst)
    {
        using var m = MatchHarness.Started();
        var (p1, p2) = (m.Players.player1, m.Players.player2);
        m.Place(p1, 20);
        m.Place(p2, 33);
        m.Score.TakeSide(1, 20, 1);
        m.Score.TakeSide(2, 33, 3);
        p1.ShowLives(1);
        m.Players.changePlayer(); // the computer's turn; its seat waits for the test
        if (endFirst)
        {
            TakeLastLife(m, p1);
            m.Roll(4);
        }
        else
        {
            m.Roll(4);
            TakeLastLife(m, p1);
        }

        Assert.True(m.RunUntil(() => m.Ui.gameCompletePanel, 30), "the result panel never showed");
        Assert.Equal(("Lost by 3 Wickets", 2), (m.Ui.result!.status, m.Ui.result.player));
        Assert.Equal((37, 37), (p2.currentPlayerPosBox, m.Score.ScoreP2));
        Assert.Equal(37, m.Ui.p2StateScore);
        Assert.Equal((20, 20), (m.Score.ScoreP1, m.Record.lastscore));
    }

    [Fact]
    public void Online_both_devices_settle_the_same_whichever_sees_the_end_first()
    {
        // Player 1's move of 4 from 33 reaches both devices in the frame player 2's last life goes:
        // on player 1's device the end comes first, on player 2's the move does.
        (MatchState State, string Result) Device(int local, bool endFirst)
        {
            var settings = StoredSettings.InMemory();
            settings.SetInt(StoredKeys.IsAi, 0);
            settings.SetInt(StoredKeys.MatchNo, 1);
            settings.SetInt(StoredKeys.Tutorial, 0);
            using var host = GameServices.CreateHost(new HeadlessPlatform(), settings, 7);
            host.LoadScene(host.Scenes.IndexOf(MatchScene.Name), scene => scene.Dependencies.Cache(new RecordingNetwork()));
            host.RunFrame();
            var game = host.CurrentScene!.Find<GameManager>()!;
            game.AssignPlayersValues(local, 3 - local);
            var (p1, p2) = (game.playerManager.player1, game.playerManager.player2);
            var board = host.CurrentScene.Find<BoardManager>()!;
            p1.PlaceAt(33, board.GetBoxPositionAt(32));
            p2.PlaceAt(20, board.GetBoxPositionAt(19));
            game.scoreManager.TakeSide(game.SideOf(1), 33, 3);
            game.scoreManager.TakeSide(game.SideOf(2), 20, 1);
            p2.ShowLives(1);
            if (endFirst)
            {
                p2.ShowLives(0);
                game.GameComplete(1);
                game.OnMoveEvent(4, 1, 37, 20);
            }
            else
            {
                game.OnMoveEvent(4, 1, 37, 20);
                p2.ShowLives(0);
                game.GameComplete(1);
            }
            var ui = host.CurrentScene.Find<Stumpora.Game.MatchEffects.UIController>()!;
            Assert.True(host.RunUntil(() => ui.result is not null, 30), "no result on player " + local + "'s device");
            return (MatchSnapshot.Capture(game), ui.result!.status);
        }

        var one = Device(1, endFirst: true);
        var two = Device(2, endFirst: false);
        // The powers each side may use come from the opponent's limits event, which no room carries here.
        static MatchState Board(MatchState s) => s with { Powers1 = new PowerCounts(0, 0, 0), Powers2 = new PowerCounts(0, 0, 0) };
        Assert.Equal(Board(one.State), Board(two.State));
        Assert.Equal((37, 37, 20, 20), (one.State.Box1, one.State.Runs1, one.State.Box2, one.State.Runs2));
        Assert.Equal("Won by 3 Wickets", one.Result);
        Assert.Equal("Lost by 3 Wickets", two.Result);
    }

    // The end of the last life's fade: the piece has no life left and the match ends.
    private static void TakeLastLife(MatchHarness m, Player piece)
    {
        piece.ShowLives(0);
        m.Game.GameComplete(1);
    }
}
