using Stumpora.Engine.Timing;
using Stumpora.Game.Account;

namespace Stumpora.Tests.Account;

public class GuestIdTests
{
    [Fact]
    public void Guests_made_in_the_same_instant_get_names_that_tell_them_apart()
    {
        // 1000 guests at one clock reading: four hex characters (65,536 values) leave about 8 clashing
        // pairs on average, so fewer than 970 different names would mean the random part is not used.
        var clock = new ManualClock(new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc));
        var names = Enumerable.Range(0, 1000).Select(_ => GuestId.GuestName(GuestId.Create(clock))).ToList();
        Assert.All(names, n => Assert.Matches("^Guest[0-9a-f]{4}$", n));
        Assert.True(names.Distinct().Count() >= 970, $"{names.Distinct().Count()} different names of 1000");
    }

    [Theory]
    [InlineData("639380000000000000-0a1b2c3d", "Guest0a1b")]
    [InlineData("6393800000", "Guest6393")]
    [InlineData("639-ab", "Guest639-")]
    [InlineData("ab", "Guestab")]
    public void A_name_takes_four_characters_of_the_random_part_or_of_an_id_without_one(string id, string name) =>
        Assert.Equal(name, GuestId.GuestName(id));
}
