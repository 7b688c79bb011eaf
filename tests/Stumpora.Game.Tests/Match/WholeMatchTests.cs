/*
 * Plays seeded matches to the end with autoplay and checks the outcome against the final board.
 * One test recomputes the result from lives and runs, and the other plays the same seed twice and
 * compares the two endings.
 */
using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Match;

public class WholeMatchTests
{
    [Theory]
    [InlineData(1UL, 0)]
    [InlineData(2UL, 1)]
    [InlineData(3UL, 2)]
    [InlineData(4UL, 5)]
    public void A_match_against_the_computer_reaches_a_result_that_matches_the_board(ulong seed, int matchNo)
    {
        using var m = new MatchHarness(seed, matchNo, autoplay: true);
        Assert.True(m.PlayToResult(), "the match never ended");

        var result = m.Ui.result!;
        var own = m.Players.player1;
        var other = m.Players.player2;
        // Runs the match's own rule again on the final lives and runs, so the panel must show what
        // the board implies.
        var expected = GameManager.Decide(true, 0, own.health, other.health, m.Score.ScoreP1, m.Score.ScoreP2);
        Assert.Equal(expected.Text, result.status);
        Assert.Equal(expected.Player, result.player);
        Assert.True(m.Game.gameStop);
        // Runs equal the box reached, so a move that changes one without the other fails here.
        Assert.Equal(own.currentPlayerPosBox, m.Score.ScoreP1);
        Assert.Equal(other.currentPlayerPosBox, m.Score.ScoreP2);
        // With lives left on both sides, only running out of balls can have ended the match.
        if (own.health > 0 && other.health > 0)
        {
            Assert.Equal(0, m.Score.totalBalls);
            Assert.Matches(@"^(Won by \d+ (Runs?|Wickets?)|Lost by \d+ (Runs?|Wickets?)|Match Draw)$", result.status);
        }
        else
        {
            Assert.Matches(@" Wickets?$", result.status);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        string Play(ulong seed)
        {
            using var m = new MatchHarness(seed, autoplay: true);
            Assert.True(m.PlayToResult());
            // The frame count exposes a difference in timing even when score and lives agree.
            return $"{m.Ui.result!.status}|{m.Score.ScoreP1}|{m.Score.ScoreP2}|{m.Players.player1.health}|{m.Players.player2.health}|{m.Host.Time.FrameCount}";
        }

        Assert.Equal(Play(42), Play(42));
        // Shows that the seed has an effect; otherwise the equality above would prove little.
        Assert.NotEqual(Play(42), Play(43));
    }
}
