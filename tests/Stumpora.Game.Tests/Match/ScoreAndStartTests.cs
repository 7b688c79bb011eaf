/*
 * Checks ball counting, score digits, start values and turn timeouts on a real match scene built
 * by MatchHarness. Most tests set the remaining balls or runs straight on the score manager and
 * read back the texts it shows. The timeout and background tests let match time run instead. Each
 * test disposes its own harness, so changed settings and scores do not carry over.
 */
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Tests.Match;

public class ScoreAndStartTests
{
    [Theory]
    // balls remaining of a 2-over match → lamps lit, overs bowled, balls text
    [InlineData(12, 6, "0", "12")]
    [InlineData(7, 1, "0.5", "7")]
    [InlineData(6, 6, "1", "6")]
    [InlineData(5, 5, "1.1", "5")]
    [InlineData(0, 0, "2", "0")]
    public void Lamps_and_overs_of_a_two_over_match(int remaining, int lit, string bowled, string left)
    {
        using var m = new MatchHarness(matchNo: 0);
        Assert.Equal(12, m.Score.overs);
        // Overs shown are those bowled: 7 left of 12 means 5 bowled, so "0.5". Lamps show the
        // balls left in the current over: 7 gives 1, while 6 gives a full 6 and not 0. Only 0
        // balls left turns them all off.
        m.Score.DecreaseMovesbasedOnBalls(remaining);
        Assert.Equal((lit, bowled, left), (m.Score.LitLamps, m.Score.totalMovesText, m.Score.totalBallsText));
    }

    [Fact]
    public void Powers_open_at_the_redraw_after_six_balls_bowled()
    {
        using var m = new MatchHarness(matchNo: 0);
        m.Score.DecreaseMovesbasedOnBalls(7);
        // With 7 of 12 left, 5 balls are bowled, one short of the over.
        Assert.False(m.Game.Flags.OpenButtonTimer);
        // Takes the sixth ball; this step, not the setting of the count above, raises the flag.
        m.Score.SubtractMoves();
        Assert.True(m.Game.Flags.OpenButtonTimer);
    }

    [Fact]
    public void A_ball_taken_after_the_last_leaves_none_and_the_state_still_reads_back()
    {
        using var m = new MatchHarness(matchNo: 0);
        m.Score.DecreaseMovesbasedOnBalls(1);
        m.Score.SubtractMoves();
        // The count is already 0 here, so this call must leave it there and not go to -1.
        m.Score.SubtractMoves();
        Assert.Equal((0, "2", "0"), (m.Score.totalBalls, m.Score.totalMovesText, m.Score.totalBallsText));
        // Sends the captured state through its wire form and back; a null would mean that the
        // reader refused it.
        Assert.NotNull(Stumpora.Protocol.MatchState.FromWire(Stumpora.Game.Match.MatchSnapshot.Capture(m.Game).ToWire()));
    }

    [Fact]
    public void Run_digits_read_from_the_units_end()
    {
        using var m = new MatchHarness();
        Assert.Equal(["0", "0", "0"], m.Score.scoreTextP1);
        m.Score.AddScore(1, 7);
        Assert.Equal(["7", "0", "0"], m.Score.scoreTextP1);
        m.Score.AddScore(2, 123);
        // Index 0 is the units place, so 123 is stored as 3, 2, 1.
        Assert.Equal(["3", "2", "1"], m.Score.scoreTextP2);
        // There is no player 3, so these 50 runs must reach neither score.
        m.Score.AddScore(3, 50);
        Assert.Equal(7, m.Score.ScoreP1);
        Assert.Equal(123, m.Score.ScoreP2);
        // Past 999 the three places show the last three digits.
        m.Score.AddScore(1, 1000);
        // 7 + 1000 = 1007: the digits from the units end are 7, 0, 0, and the leading 1 has no
        // place.
        Assert.Equal(["7", "0", "0"], m.Score.scoreTextP1);
    }

    [Fact]
    public void The_overs_text_follows_the_balls_back_and_forth()
    {
        using var m = new MatchHarness(matchNo: 0);
        var shown = new List<string>();
        // The counts go down, up and back to a full 12, so the text has to follow from the count
        // given and not from a running total.
        foreach (var remaining in new[] { 7, 5, 7, 0, 12 })
        {
            m.Score.DecreaseMovesbasedOnBalls(remaining);
            shown.Add(m.Score.totalMovesText + "/" + m.Score.totalBallsText);
        }
        Assert.Equal(["0.5/7", "1.1/5", "0.5/7", "2/0", "0/12"], shown);
    }

    [Fact]
    public void Missing_stored_values_give_the_documented_defaults()
    {
        using var m = new MatchHarness(settings: s =>
        {
            // Removing the keys makes the match fall back on its defaults rather than on values
            // the harness stored.
            s.DeleteKey(StoredKeys.Coins);
            s.DeleteKey(StoredKeys.Tutorial);
        });
        Assert.Equal(2000, m.Ui.prizeCoins);
        var powers = m.Scene.Find<PowerManager>()!;
        Assert.Equal((1, 1, 1), (powers.player1.PlusOne, powers.player1.Shield, powers.player1.Boomerang));
    }

    [Fact]
    public void The_computer_never_wears_the_players_team()
    {
        // One seed could give different teams by chance, so thirty are tried.
        for (ulong seed = 1; seed <= 30; seed++)
        {
            using var m = new MatchHarness(seed, settings: s => { });
            Assert.NotEqual(m.Players.player1.teamNo, m.Players.player2.teamNo);
        }
    }

    [Fact]
    public void A_human_timeout_costs_no_ball_and_a_computer_timeout_costs_one()
    {
        using var m = new MatchHarness();
        m.Scene.Find<Game.Match.AIManager>()!.enabled = false;
        var balls = m.Score.totalBalls;
        // Nobody rolls for the human, so the turn passes to player 2 by timeout alone.
        Assert.True(m.RunUntil(() => m.Players.currentPlayer == 2, 30));
        Assert.Equal(balls, m.Score.totalBalls);

        // The computer's roll is held back, so its turn runs out too.
        m.Scene.Find<Game.Match.AIManager>()!.minWait = 60;
        m.Scene.Find<Game.Match.AIManager>()!.maxWait = 60;
        Assert.True(m.RunUntil(() => m.Players.currentPlayer == 1, 30));
        Assert.Equal(balls - 1, m.Score.totalBalls);
    }

    [Fact]
    public void A_trip_to_the_background_loses_the_match_2_s_after_coming_back()
    {
        using var m = new MatchHarness();
        // The match must have started before the app is minimized, since the test is about leaving
        // a running match.
        Assert.True(m.RunUntil(() => m.Game.gameStarted, 5));
        m.Platform.IsMinimized = true;
        m.Run(1);
        m.Platform.IsMinimized = false;
        // No result at 1.9 s and a result at 2.1 s put the loss at about 2 s after the return, not
        // after the minimizing.
        m.Run(1.9);
        Assert.Null(m.Ui.result);
        m.Run(0.2);
        Assert.Equal("You Lost, Because You Left The Match", m.Ui.result?.status);
    }
}
