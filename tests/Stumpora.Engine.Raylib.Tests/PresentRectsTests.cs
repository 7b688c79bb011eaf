namespace Stumpora.Engine.Raylib.Tests;

public sealed class PresentRectsTests
{
    public static readonly TheoryData<string, PixelRect[], PixelRect[]> Cases = new()
    {
        { "none", [], [] },
        { "one", [new(10, 10, 50, 50)], [new(10, 10, 50, 50)] },
        // The bands of a slanting edge, one under the other: one copy instead of three.
        { "stacked bands", [new(100, 0, 400, 32), new(80, 32, 440, 32), new(60, 64, 480, 32)], [new(60, 0, 480, 96)] },
        // Far apart, joining would copy the whole window between them.
        { "far apart", [new(0, 0, 64, 64), new(1800, 1000, 64, 64)], [new(0, 0, 64, 64), new(1800, 1000, 64, 64)] },
        { "empty ones dropped", [new(0, 0, 0, 40), new(5, 5, 10, 10)], [new(5, 5, 10, 10)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parts_close_together_are_shown_as_one(string what, PixelRect[] drawn, PixelRect[] expected)
    {
        var shown = new List<PixelRect>();
        PresentRects.Merge(drawn, shown);
        Assert.True(expected.SequenceEqual(shown), $"{what}: {string.Join(", ", shown)}");
    }

    // Whatever is joined, every drawn pixel is still shown, and no more than a round trip's worth
    // of pixels is copied besides for each round trip saved.
    [Fact]
    public void Every_drawn_pixel_is_shown_and_joining_stays_within_its_allowance()
    {
        var random = new Random(7);
        for (var run = 0; run < 200; run++)
        {
            var drawn = new List<PixelRect>();
            for (var i = random.Next(1, 24); i > 0; i--)
            {
                drawn.Add(new PixelRect(random.Next(0, 60) * 32, random.Next(0, 33) * 32, random.Next(1, 12) * 32, random.Next(1, 6) * 32));
            }
            var shown = new List<PixelRect>();
            PresentRects.Merge(drawn, shown);
            foreach (var d in drawn)
            {
                for (var y = d.Y; y < d.Bottom; y += 16)
                {
                    for (var x = d.X; x < d.Right; x += 16)
                    {
                        Assert.Contains(shown, s => x >= s.X && x < s.Right && y >= s.Y && y < s.Bottom);
                    }
                }
            }
            var drawnArea = drawn.Sum(r => (long)r.Width * r.Height);
            var shownArea = shown.Sum(r => (long)r.Width * r.Height);
            Assert.True(shown.Count <= drawn.Count);
            Assert.True(shownArea - drawnArea <= (drawn.Count - shown.Count) * PresentRects.PixelsPerRoundTrip, $"run {run}: {shownArea - drawnArea} pixels more");
        }
    }
}
