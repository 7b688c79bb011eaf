/*
 * Plays the match scene through MatchHarness and checks the board's geometry, its crash points and
 * what a move leads to: milestones, knock-outs, shields and the end of the match. The tests that
 * roll begin with MatchHarness.Started(), put pieces on chosen counts with Place, call Roll, and
 * then use RunUntil to wait, up to a limit, for a state before they assert on it. Counts start at
 * 1 and boxes at 0, so count n stands on box n - 1, and counts keep growing past 100 on later
 * laps.
 */
using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Tests.Match;

public class BoardAndMoveTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(100, 99)]
    [InlineData(101, 0)]
    [InlineData(150, 49)]
    public void A_count_stands_on_its_box_wrapping_at_100(int count, int box)
    {
        // The index is passed unreduced, so the wrapping is the board's own work: count 150 asks
        // for index 149 and must get the centre of box 49.
        using var m = new MatchHarness();
        Assert.Equal(BoardLayout.BoxCenter(box), m.Scene.Find<BoardManager>()!.GetBoxPositionAt(count - 1));
    }

    [Fact]
    public void Consecutive_boxes_never_share_a_horizontal_position()
    {
        // The modulo pairs box 99 with box 0, so the step from one lap into the next is checked
        // like the others.
        for (var i = 0; i < 100; i++)
        {
            Assert.NotEqual(BoardLayout.BoxCenter(i).X, BoardLayout.BoxCenter((i + 1) % 100).X);
        }
        // The first hop from either start place must move sideways too.
        Assert.NotEqual(BoardLayout.StartPosition(1).X, BoardLayout.BoxCenter(0).X);
        Assert.NotEqual(BoardLayout.StartPosition(2).X, BoardLayout.BoxCenter(0).X);
    }

    [Fact]
    public void Crash_kinds_follow_the_pictures_and_the_mini_map_runs_one_ahead()
    {
        using var m = new MatchHarness();
        var board = m.Scene.Find<boardSub>()!;
        // Emptied so that only the six points made below are compared.
        board.crashPointArray.Clear();
        board.randomvalue = 0;
        board.crashSprites = ["A", "B", "C"];
        board.legendCrashSprites = ["A", "B", "C"];
        foreach (var c in new[] { 13, 27, 38, 64, 77, 91 })
        {
            board.createCrashPoints(c);
        }
        // Kinds go round the pictures in order of creation, not by box: point i takes picture i %
        // 3, and its mini-map picture is (i + 1) % 3, so the third point is C on the board and A
        // on the map.
        Assert.Equal(["A", "B", "C", "A", "B", "C"], board.crashPointArray.Select(c => c.tag));
        Assert.Equal(["B", "C", "A", "B", "C", "A"], board.crashPointArray.Select(c => c.LegendPicture));
    }

    [Fact]
    public void A_received_crash_list_drops_impossible_boxes()
    {
        using var m = new MatchHarness();
        var board = m.Scene.Find<boardSub>()!;
        var before = board.crashPointArray.Count;
        board.AssignCrashPosIfClient([0, 49, 55, 120, 33]);
        // Of the five boxes only 33 gets through; the others are dropped without stopping the rest
        // of the list.
        Assert.Equal(before + 1, board.crashPointArray.Count);
        Assert.Equal(33, board.crashPosAsStepsOnBoard[^1]);
    }

    [Fact]
    public void A_roll_of_3_from_the_start_hops_onto_boxes_0_to_2()
    {
        using var m = MatchHarness.Started();
        var p1 = m.Players.player1;
        m.Roll(3);
        // The count is already booked when Roll returns; the position is compared only after the
        // hops are over.
        Assert.Equal(3, p1.currentPlayerPosBox);
        Assert.True(m.RunUntil(() => !p1.IsMoving, 10));
        Assert.Equal(BoardLayout.BoxCenter(2), p1.position);
        Assert.Equal(3, m.Score.ScoreP1);
        Assert.Contains(m.Scene.Find<AnimManager>()!.Effects, e => e.Kind == EffectKind.StepBubble && e.Text == "3");
    }

    [Fact]
    public void Passing_box_50_shows_the_milestone_and_gives_a_free_hit_without_a_power_window()
    {
        using var m = MatchHarness.Started();
        var p1 = m.Players.player1;
        // 47 + 4 = 51, so the piece passes 50 without stopping on it.
        m.Place(p1, 47);
        m.Roll(4);
        Assert.True(m.RunUntil(() => !p1.IsMoving, 10));
        Assert.Equal(51, p1.currentPlayerPosBox);
        Assert.Equal("50", m.Scene.Find<AnimManager>()!.milestone);
        Assert.True(m.Game.Flags.IsFreeHit);
        // The free hit is ready at once: the same player keeps the turn with the dice open, and no
        // power ring runs in between.
        Assert.False(m.Game.isPlayerBusy);
        Assert.True(m.Ui.diceInteractable);
        Assert.False(m.Scene.Find<TimeManager>()!.powerRingRunning);
        Assert.Equal(1, m.Players.currentPlayer);
    }

    [Fact]
    public void Box_100_shows_its_milestone_only_and_the_second_lap_has_them_again()
    {
        using var m = MatchHarness.Started();
        var p1 = m.Players.player1;
        var effects = m.Scene.Find<AnimManager>()!;
        // 98 + 4 = 102 passes 100, which has a milestone but, unlike 50, gives no free hit.
        m.Place(p1, 98);
        m.Roll(4);
        Assert.True(m.RunUntil(() => !p1.IsMoving, 10));
        Assert.Equal(102, p1.currentPlayerPosBox);
        Assert.Equal("100", effects.milestone);
        Assert.False(m.Game.Flags.IsFreeHit);
        // The mini-map piece travels to its target in its own time, so the test waits for it;
        // count 102 is cell 1.
        Assert.True(m.RunUntil(() => m.Ui.AerialViewPlayer1 == m.Ui.aerialTarget1, 10));
        Assert.Equal(BoardLayout.MiniMapCell(1), m.Ui.AerialViewPlayer1);

        // The turn has to come back to player 1, with nothing still busy, before the next Place
        // and Roll.
        m.RunUntil(() => m.Players.currentPlayer == 1 && !m.Game.isPlayerBusy && m.Game.isPlayerTurn, 60);
        // 147 + 4 = 151 passes 150, which is 50 on the second lap and shows the text "50" again.
        m.Place(p1, 147);
        m.Roll(4);
        Assert.True(m.RunUntil(() => !p1.IsMoving, 10));
        Assert.Equal("50", effects.milestone);
        Assert.True(m.Game.Flags.IsFreeHit);
    }

    [Fact]
    public void Landing_on_the_other_piece_knocks_it_out_and_the_mover_plays_again_3_s_later()
    {
        using var m = MatchHarness.Started();
        var (p1, p2) = (m.Players.player1, m.Players.player2);
        m.Place(p2, 20);
        // 17 + 3 = 20, the count the other piece stands on.
        m.Place(p1, 17);
        m.Roll(3);
        Assert.True(m.RunUntil(() => p2.health == 2, 15));
        // The life goes first and the free hit follows later, so the flag must still be down at
        // this moment.
        Assert.False(m.Game.Flags.IsFreeHit);
        Assert.True(m.RunUntil(() => m.Game.Flags.IsFreeHit, 4));
        Assert.Equal(1, m.Players.currentPlayer);
        Assert.True(m.Ui.diceInteractable);
    }

    [Fact]
    public void A_piece_landed_on_while_shielded_keeps_its_life_and_the_mover_gets_no_free_hit()
    {
        using var m = MatchHarness.Started();
        var (p1, p2) = (m.Players.player1, m.Players.player2);
        m.Place(p2, 20);
        m.Place(p1, 17);
        p2.ActivateShield();
        m.Roll(3);
        Assert.True(m.RunUntil(() => m.Players.currentPlayer == 2, 15));
        // A knock-out's free hit comes only some seconds after the life is lost, so the match runs
        // on after the turn has passed; a late loss or free hit would show here.
        m.Run(5);
        Assert.Equal(3, p2.health);
        Assert.False(m.Game.Flags.IsFreeHit);
    }

    [Fact]
    public void A_shield_saves_a_piece_on_a_crash_point()
    {
        using var m = MatchHarness.Started();
        var p1 = m.Players.player1;
        m.Place(p1, 10);
        p1.ActivateShield();
        m.Roll(4);   // count 14 stands on box 13, a crash point
        Assert.True(m.RunUntil(() => m.Players.currentPlayer == 2, 15));
        // Runs on past the change of turn so that a life taken late would still be seen.
        m.Run(5);
        Assert.Equal(3, p1.health);
    }

    [Fact]
    public void A_crash_point_takes_a_life_and_the_third_ends_the_match()
    {
        using var m = MatchHarness.Started();
        var p1 = m.Players.player1;
        // Leaves one life, so a single crash stands for the third: 10 + 4 = 14 is the same crash
        // point as in the shield test.
        p1.health = 1;
        m.Place(p1, 10);
        m.Roll(4);
        Assert.True(m.RunUntil(() => m.Ui.result is not null, 20));
        Assert.Equal(0, p1.health);
        // The status is worded from player 1's side; the number of wickets is not checked.
        Assert.StartsWith("Lost by ", m.Ui.result!.status);
        Assert.EndsWith(" Wickets", m.Ui.result.status);
    }

    [Fact]
    public void During_a_free_hit_only_run_outs_count()
    {
        using var m = MatchHarness.Started();
        var board = m.Scene.Find<boardSub>()!;
        // First throws when nothing matches, so the board must hold at least one run-out and one
        // crash point of another kind.
        var runOut = board.crashPointArray.First(c => c.tag == Content.CrashKinds.RunOut);
        var other = board.crashPointArray.First(c => c.tag != Content.CrashKinds.RunOut);
        var p1 = m.Players.player1;
        m.Game.Flags.IsFreeHit = true;
        // The piece is set straight onto the marker and checkCrashBoard is asked directly, so no
        // roll or turn change can alter the flag in between.
        p1.position = other.Position;
        Assert.False(m.Game.checkCrashBoard());
        p1.position = runOut.Position;
        Assert.True(m.Game.checkCrashBoard());
        // A shield outranks even a run-out: the same spot that counted a moment ago no longer
        // does.
        p1.ActivateShield();
        Assert.False(m.Game.checkCrashBoard());
    }
}
