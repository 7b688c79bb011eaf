/*
 * Covers the rewind cards from the deck's contents to what a drawn card does to the match. Tests
 * that need a certain card replace the deck with a single one, so the draw cannot vary. Started
 * leaves the human's roll accepted but without a value, and the test then draws through GetTheCard
 * directly or through PlayRewindCardAppearAnim, which also marks the player busy. Effects arrive
 * over simulated time, so the tests wait for the changed count or box.
 */
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Game.Tests.MatchEffects;

public class RewindCardTests
{
    [Fact]
    public void The_deck_has_the_lesson_cards_where_the_tutorial_draws_them()
    {
        var deck = Content.RewindCardDeck.Create();
        // The tutorial draws index 42, so a shorter deck would break its lesson.
        Assert.True(deck.Count >= 43);
        Assert.True(deck[5].ismovement && deck[5].isPositive && !deck[5].isfreehit);
        Assert.True(deck[42].ismovement && deck[42].isPositive && deck[42].isfreehit);
        // A movement card holds 1 to 6 steps, with its direction in isPositive and not in the
        // sign. Any other card grants exactly one of plus one and shield, which is what the
        // exclusive or demands.
        Assert.All(deck, c => Assert.True(c.ismovement ? c.steps is > 0 and <= 6 : c.isplusone ^ c.isshield));
        Assert.Contains(deck, c => c.isplusone && !c.isPositive);
        Assert.Contains(deck, c => c.isshield && c.isPositive);
        Assert.Contains(deck, c => c.ismovement && !c.isPositive && c.isfreehit);
    }

    /// <summary>
    /// The number shown is the size without its sign; the flag alone picks "you" or "them".
    /// </summary>
    [Theory]
    [InlineData(1, true, "1 box for you")]
    [InlineData(-1, false, "1 box for them")]
    [InlineData(3, true, "3 boxes for you")]
    [InlineData(-6, false, "6 boxes for them")]
    public void A_movement_card_names_its_boxes_in_the_singular_for_one(int steps, bool good, string text)
        => Assert.Equal(text, RewindCardView.StepsText(steps, good));

    [Fact]
    public void The_tutorial_draws_cards_5_42_5()
    {
        using var m = Started(tutorial: 1);
        var cards = m.Scene.Find<RewindManager>()!;
        var drawn = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            cards.GetTheCard();
            drawn.Add(cards.cardNo);
            // Stops the card's running sequence and clears its once-only mark, so the next draw
            // can follow at once without the card being played out.
            cards.StopAllCoroutines();
            cards.cardCompleteOnce = false;
        }
        Assert.Equal([5, 42, 5], drawn);
    }

    [Fact]
    public void A_card_applies_once_even_when_completed_twice()
    {
        using var m = Started();
        var cards = m.Scene.Find<RewindManager>()!;
        // After the three texts come the steps, then isPositive, ismovement, isfreehit, isplusone
        // and isshield.
        cards.rewindCards_ = [new("s", "s2", "r", 3, true, true, false, false, false)];
        // Set by hand because GetTheCard is called without the appear animation that would set it.
        m.Game.isPlayerBusy = true;
        cards.GetTheCard();
        cards.cardComplete();
        cards.cardComplete();
        m.Run(4);
        // Applied twice, the card would have put the piece on 6.
        Assert.Equal(3, m.Players.player1.currentPlayerPosBox);
        Assert.False(cards.RewindCardImage);
    }

    [Fact]
    public void A_five_draws_a_card_and_the_limit_runs_down_to_zero()
    {
        using var m = Started();
        m.Game.RewindCardLimit = 1;
        m.Game.PlayRewindCardAppearAnim();
        Assert.True(m.Game.isPlayerBusy);
        Assert.True(m.RunUntil(() => m.Scene.Find<RewindManager>()!.RewindCardImage, 2));
        Assert.Equal(0, m.Game.RewindCardLimit);
        // Opening another card at 0 must not take the limit to -1.
        m.Game.openRewindCard();
        Assert.Equal(0, m.Game.RewindCardLimit);
        Assert.True(GameManager.IsRefused(20, 20, 5, m.Game.RewindCardLimit));
    }

    [Fact]
    public void A_negative_plus_one_card_goes_to_the_computer_and_leaves_the_stored_inventory()
    {
        using var m = Started();
        var cards = m.Scene.Find<RewindManager>()!;
        var powers = m.Scene.Find<PowerManager>()!;
        // Item2 is the computer's count, which should rise by one; the other two must stay as they
        // are.
        var before = (powers.player1.PlusOne, powers.player2.PlusOne, m.Record.plusOne);
        cards.rewindCards_ = [new("s", "s2", "r", 0, false, false, false, true, false)];
        m.Game.PlayRewindCardAppearAnim();
        Assert.True(m.RunUntil(() => powers.player2.PlusOne == before.Item2 + 1, 12));
        Assert.Equal((before.Item1, before.Item3), (powers.player1.PlusOne, m.Record.plusOne));
        Assert.True(m.RunUntil(() => m.Scene.Find<TimeManager>()!.powerRingRunning, 3), "the power window follows the grant");
    }

    [Fact]
    public void A_positive_shield_card_raises_the_players_stored_shields()
    {
        using var m = Started();
        var cards = m.Scene.Find<RewindManager>()!;
        var powers = m.Scene.Find<PowerManager>()!;
        // out_Notout is the stored number of shields, separate from the match's own count, and a
        // positive card raises both.
        var stored = m.Record.out_Notout;
        var count = powers.player1.Shield;
        cards.rewindCards_ = [new("s", "s2", "r", 0, true, false, false, false, true)];
        m.Game.PlayRewindCardAppearAnim();
        Assert.True(m.RunUntil(() => powers.player1.Shield == count + 1, 12));
        Assert.Equal(stored + 1, m.Record.out_Notout);
    }

    [Fact]
    public void A_free_hit_card_marks_the_moved_piece_and_it_plays_again()
    {
        using var m = Started();
        var cards = m.Scene.Find<RewindManager>()!;
        cards.rewindCards_ = [new("s", "s2", "r", 2, true, true, true, false, false)];
        m.Game.PlayRewindCardAppearAnim();
        Assert.True(m.RunUntil(() => m.Players.player1.currentPlayerPosBox == 2 && !m.Players.player1.IsMoving, 8));
        // One more frame after the landing lets the mark pass from the piece to the match flags,
        // which is why the piece reads false below.
        m.Host.RunFrame();
        Assert.True(m.Game.Flags.IsFreeHit);
        Assert.False(m.Players.player1.isfreehit);
        Assert.Equal(1, m.Players.currentPlayer);
    }

    private static MatchHarness Started(int tutorial = 0)
    {
        var m = new MatchHarness(tutorial: tutorial);
        Assert.True(m.RunUntil(() => m.Ui.diceInteractable, 5));
        m.Scene.Find<AIManager>()!.enabled = false;
        // An accepted roll stops the turn timer, so the turn cannot run out while a test plays its
        // card.
        m.Game.diceClicked();
        return m;
    }
}
