using System.Numerics;

namespace Stumpora.Engine.Raylib.Tests;

public class WindowPlaceTests
{
    [Theory]
    [InlineData("100 50 1280 720", true)]
    [InlineData("-20 30 1280 720", true)]
    [InlineData("100 50 1280", false)]
    [InlineData("100 50 wide 720", false)]
    [InlineData("100 50 20 20", false)]
    [InlineData("100 50 99999 720", false)]
    [InlineData("", false)]
    public void A_kept_place_reads_back_and_a_damaged_one_is_ignored(string text, bool valid)
    {
        var place = WindowPlace.Parse(text);
        Assert.Equal(valid, place is not null);
        if (place is { } p)
        {
            Assert.Equal(text, p.ToString());
        }
    }

    [Theory]
    // on a 1920 x 1080 monitor at the origin
    [InlineData(100, 50, 1280, 720, true)]
    // its title bar above the screen, or below it, or off to the side: not reachable
    [InlineData(100, -30, 1280, 720, false)]
    [InlineData(100, 1060, 1280, 720, false)]
    [InlineData(1900, 50, 1280, 720, false)]
    // larger than the monitor (kept from a bigger one)
    [InlineData(0, 0, 2560, 1440, false)]
    public void A_kept_place_is_used_only_when_the_window_can_be_grabbed_there(int x, int y, int w, int h, bool used)
    {
        var place = new WindowPlace(new Vector2(x, y), new Vector2(w, h));
        Assert.Equal(used, WindowPlace.Visible(place, Vector2.Zero, new Vector2(1920, 1080)));
    }
}
