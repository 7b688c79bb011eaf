/*
 * Checks that each match type has its own ground and that numbers outside the list fall back to
 * the entry at index 3.
 */
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Tests.MatchEffects;

public class ArenaTests
{
    [Fact]
    public void Every_match_type_plays_on_a_ground_of_its_own()
    {
        var grounds = Enumerable.Range(0, MatchTypes.Create().Count).Select(Arenas.For).ToList();
        Assert.Equal(grounds.Count, grounds.Distinct().Count());
        // Compares the looks as well, since two separate arena objects could still share the same
        // colours and boards.
        Assert.Equal(grounds.Count, grounds.Select(g => (g.SkyTop, g.Stand, g.GrassLight, g.Boards)).Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void An_unknown_match_type_gets_the_county_ground(int matchNo) =>
        Assert.Same(Arenas.All[3], Arenas.For(matchNo));
}
