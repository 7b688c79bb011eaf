/*
 * Checks the figures behind the summaries: the interval around a win share, and histograms that
 * must merge without loss.
 */
namespace Stumpora.Tests;

public class SimulationFiguresTests
{
    /// <summary>
    /// The bounds are those of the Wilson score interval, which stays within 0 and 1 even at the
    /// extremes: no wins in 10 gives 3.84 / 13.84 = 0.2775 as the upper end. Without matches the
    /// interval is the full range.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 0.5, 0.4038, 0.5962)]
    [InlineData(0, 10, 0.0, 0.0, 0.2775)]
    [InlineData(10, 10, 1.0, 0.7225, 1.0)]
    [InlineData(1, 3, 0.3333, 0.0615, 0.7923)]
    [InlineData(0, 0, 0.0, 0.0, 1.0)]
    public void A_win_share_comes_with_its_95_percent_interval(long wins, long matches, double share, double low, double high)
    {
        var p = Proportion.Of(wins, matches);
        Assert.Equal(share, p.Share, 4);
        Assert.Equal(low, p.Low, 4);
        Assert.Equal(high, p.High, 4);
    }

    [Fact]
    public void Histograms_added_in_pieces_equal_one_histogram_of_everything()
    {
        int[] values = [3, 0, 17, 3, 64, 5, -2, 3];
        var whole = new Histogram();
        var left = new Histogram();
        var right = new Histogram();
        for (var i = 0; i < values.Length; i++)
        {
            whole.Add(values[i]);
            (i % 2 == 0 ? left : right).Add(values[i]);
        }
        // The largest value, 64, is only in the left half, so the merge has to carry the maximum
        // over.
        right.Merge(left);
        Assert.Equal(whole.Count, right.Count);
        Assert.Equal(whole.Sum, right.Sum);
        Assert.Equal(64, right.Max);
        Assert.Equal(3, right[3]);
        Assert.Equal(2, right[0]); // a negative value counts as 0
        // In order the values are 0, 0, 3, 3, 3, 5, 17, 64, so the middle falls on 3.
        Assert.Equal(3, right.Percentile(0.5));
        Assert.Equal(64, right.Percentile(1));
        Assert.Equal(0, new Histogram().Percentile(0.9));
    }
}
