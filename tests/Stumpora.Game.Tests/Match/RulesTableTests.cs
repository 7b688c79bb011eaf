using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Match;

public class RulesTableTests
{
    [Theory]
    // m, o, s, rewind cards left, refused
    [InlineData(0, 0, 5, 5, true)]   // no card in the first ten boxes
    [InlineData(0, 0, 1, 5, false)]
    [InlineData(0, 0, 6, 5, false)]
    [InlineData(5, 8, 3, 5, true)]   // would land on the other piece early on
    [InlineData(5, 8, 2, 5, false)]
    [InlineData(30, 45, 1, 5, true)] // still 7+ behind
    [InlineData(30, 45, 3, 5, true)]
    [InlineData(30, 45, 5, 5, true)]
    [InlineData(30, 45, 4, 5, false)]
    [InlineData(30, 45, 6, 5, false)]
    [InlineData(40, 20, 4, 5, true)] // already 7+ ahead
    [InlineData(40, 20, 6, 5, true)]
    [InlineData(40, 20, 3, 5, false)]
    [InlineData(30, 40, 3, 5, true)]  // exactly 7 behind after the move
    [InlineData(30, 39, 3, 5, false)] // 6 behind
    [InlineData(27, 20, 4, 5, true)]  // exactly 7 ahead
    [InlineData(26, 20, 4, 5, false)] // 6 ahead
    [InlineData(10, 30, 1, 5, false)] // at 10 only the card rule applies
    [InlineData(10, 30, 5, 0, true)]
    [InlineData(20, 20, 5, 0, true)]
    [InlineData(20, 20, 5, 1, false)]
    public void Bias_rule(int m, int o, int s, int cards, bool refused) =>
        Assert.Equal(refused, GameManager.IsRefused(m, o, s, cards));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "0.1")]
    [InlineData(6, "1")]
    [InlineData(7, "1.1")]
    [InlineData(17, "2.5")]
    [InlineData(30, "5")]
    public void Overs_notation(int balls, string shown) => Assert.Equal(shown, ScoreManager.FormatOvers(balls));

    [Theory]
    // own lives, other lives, own runs, other runs, text, player, anim
    [InlineData(3, 0, 10, 50, "Won by 3 Wickets", 1, "Win")]
    [InlineData(0, 2, 90, 10, "Lost by 2 Wickets", 2, "Lose")]
    [InlineData(3, 3, 60, 48, "Won by 12 Runs", 1, "Win")]
    [InlineData(3, 3, 48, 60, "Lost by 12 Runs", 2, "Lose")]
    [InlineData(3, 3, 48, 49, "Lost by 1 Run", 2, "Lose")]
    [InlineData(3, 3, 50, 49, "Won by 1 Run", 1, "Win")]
    [InlineData(1, 0, 40, 40, "Won by 1 Wicket", 1, "Win")]
    [InlineData(2, 1, 40, 40, "Won by 2 Wickets", 1, "Win")]
    [InlineData(1, 2, 40, 40, "Lost by 2 Wickets", 2, "Lose")]
    [InlineData(2, 2, 40, 40, "Match Draw", 1, "Draw")]
    public void Result_against_the_computer(int ownLives, int otherLives, int ownRuns, int otherRuns, string text, int player, string anim)
    {
        var o = GameManager.Decide(true, 0, ownLives, otherLives, ownRuns, otherRuns);
        Assert.Equal((text, player, anim), (o.Text, o.Player, o.Anim));
    }

    [Theory]
    // local player, own lives, other lives, text, anim
    [InlineData(2, 2, 0, "Won by 2 Wickets", "Win")]   // opponent out, this device player 2
    [InlineData(1, 0, 0, "Lost by 0 Wickets", "Lose")] // both out: player 2 wins on both devices
    [InlineData(2, 0, 0, "Won by 0 Wickets", "Win")]
    [InlineData(1, 2, 2, "Match Draw", "Draw")]
    public void Result_online(int local, int ownLives, int otherLives, string text, string anim)
    {
        var o = GameManager.Decide(false, local, ownLives, otherLives, 30, 30);
        Assert.Equal((text, anim), (o.Text, o.Anim));
        if (anim == "Draw")
        {
            Assert.Equal(local, o.Player);
        }
    }

    [Fact]
    public void Equal_runs_and_lives_mirror_on_the_two_devices()
    {
        var mine = GameManager.Decide(false, 1, 2, 1, 40, 40);
        var theirs = GameManager.Decide(false, 2, 1, 2, 40, 40);
        Assert.Equal("Won by 2 Wickets", mine.Text);
        Assert.Equal("Lost by 2 Wickets", theirs.Text);
        Assert.Equal(GameManager.OutcomeKind.LossOnLivesAfterEqualRuns, theirs.Kind);
    }
}
