/*
 * Tests the lucky roll in the main menu: which faces a roll may draw, when the roll button takes
 * clicks and what each outcome pays. A roll runs over simulated time and is over when its cross
 * button shows again, so the tests wait for that. Prizes are checked by passing an outcome id
 * straight to OnLuckyRollComplete, with no die rolled.
 */
using Stumpora.Engine.UI;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Menu;
using Stumpora.Tests.Online;

namespace Stumpora.Game.Tests.Menu;

public sealed class LuckyRollTests
{
    [Fact]
    public void Every_second_roll_after_the_first_draws_the_special_faces()
    {
        using var h = new MenuHarness();
        var m = h.Menu;
        var anim = h.Host.CurrentScene!.Find<MainMenuAnimComplete>()!;
        m.luckyRollMainButtonClicked();
        var special = new List<bool>();
        var rollNos = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // A prize leaves the button off, so it is switched on by hand to allow the next roll.
            m.rollButtonInteractable = true;
            m.OnRollButtonClick();
            Assert.False(m.crossButtonLuckyRoll);
            Assert.True(h.RunUntil(() => m.crossButtonLuckyRoll, 10));
            // Special faces stand after the ordinary ones in the id list, so an index from
            // OrdinaryCount upward means special.
            special.Add(LuckyRollFaces.Ids.ToList().IndexOf(anim.LastOutcome!) >= LuckyRollFaces.OrdinaryCount);
            rollNos.Add(h.Settings.GetInt(StoredKeys.RollNo));
        }
        Assert.Equal([false, true, false, true, false], special);
        // The stored number falls back to 1 after a special draw. The very first roll leaves 2,
        // later ordinary ones leave 3.
        Assert.Equal([2, 1, 3, 1, 3], rollNos);
    }

    /// <summary>
    /// The roll button greys out while the die rolls and after a prize, and takes clicks again after
    /// another-roll, also through frames that are not drawn (a window leaves an unchanged screen undrawn).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_roll_button_follows_the_roll_through_frames_that_are_not_drawn(ulong seed)
    {
        using var h = new MenuHarness(seed);
        // With drawing off, the button's state has to follow from the frame's update, not from a
        // redraw.
        h.Host.DrawEnabled = false;
        var anim = h.Host.CurrentScene!.Find<MainMenuAnimComplete>()!;
        PlayerClicks.Click(h.Host, "Lucky Roll");
        h.Host.RunFor(0.7);
        var roll = RollButton(h);
        Assert.True(roll.interactable);
        PlayerClicks.Click(h.Host, "ROLL");
        Assert.False(roll.interactable);
        Assert.True(h.RunUntil(() => h.Menu.crossButtonLuckyRoll, 10));
        // The outcome changes the menu's state; this frame carries it over to the button element.
        h.Host.RunFrame();
        // Outcome 5 is another roll, so it alone gives the button back. The three seeds vary the
        // outcome.
        Assert.Equal(anim.LastOutcome == "5", roll.interactable);
    }

    /// <summary>
    /// Single throws unless exactly one button reads ROLL, so a second one with that text would
    /// break the test.
    /// </summary>
    private static Button RollButton(MenuHarness h) => All(h.Host.CurrentScene!.Find<UiLayer>()!.Root).OfType<Button>().Single(b => b.Text == "ROLL");

    private static IEnumerable<UiElement> All(UiElement e) => e.Children.SelectMany(All).Prepend(e);

    /// <summary>
    /// The columns after the id are the gains in coins, plus ones, shields and super powers. Id 12
    /// pays one of each power and 18 pays nothing.
    /// </summary>
    [Theory]
    [InlineData("1", 100, 0, 0, 0)]
    [InlineData("8", 5000, 0, 0, 0)]
    [InlineData("12", 0, 1, 1, 1)]
    [InlineData("16", 500, 0, 0, 1)]
    [InlineData("17", 1000, 1, 0, 0)]
    [InlineData("18", 0, 0, 0, 0)]
    public void Prize_table(string id, int coins, int plus, int shield, int super)
    {
        using var h = new MenuHarness();
        var p = h.Record;
        var before = (p.player_TotalCoins, p.plusOne, p.out_Notout, p.boomerang);
        var savedBefore = h.Settings.HasKey(StoredKeys.PlayerData);
        h.Menu.OnLuckyRollComplete(id);
        Assert.Equal((before.player_TotalCoins + coins, before.plusOne + plus, before.out_Notout + shield, before.boomerang + super),
            (p.player_TotalCoins, p.plusOne, p.out_Notout, p.boomerang));
        // A paying outcome saves the record, while 18 writes nothing: the key then exists only if
        // it did before.
        Assert.Equal(id != "18" || savedBefore, h.Settings.HasKey(StoredKeys.PlayerData));
    }

    [Fact]
    public void Outcome_5_allows_another_roll_and_others_do_not()
    {
        using var h = new MenuHarness();
        h.Menu.rollButtonInteractable = false;
        h.Menu.OnLuckyRollComplete("5");
        Assert.True(h.Menu.rollButtonInteractable);
        h.Menu.rollButtonInteractable = false;
        h.Menu.OnLuckyRollComplete("2");
        Assert.False(h.Menu.rollButtonInteractable);
    }
}
