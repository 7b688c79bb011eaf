/*
 * Brings a headless match to its result screen and checks what the player is told about the dice,
 * both on the screen and in the details panel. StartAtResult does the setup through
 * ResultScreen.Start and can run a change on the match's DiceManager after the first frame, which
 * is how ForgedSeed gets in as the dice source. Scripted clicks and keys take effect when the host
 * runs, so each is followed by a run of frames before anything is asserted.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Tests;

public class DiceResultTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 1110)]
    public void The_result_says_the_dice_were_verified_and_its_details_list_every_roll_then_close_with_Esc(int width, int height)
    {
        using var host = StartAtResult(width, height, out var platform, out var ui);
        var panel = host.CurrentScene!.Find<DiceDetailsPanel>()!;
        // The count comes from the ledger, so the last row can be looked up by its number however
        // long the match was.
        var rolls = host.CurrentScene!.Find<DiceManager>()!.Ledger.Rolls.Count;
        Assert.Contains("Dice verified", Texts(host, platform));

        platform.ScriptedInput.Click(panel.diceButton.WorldRect.Center);
        host.RunFrame();
        Assert.True(panel.IsOpen);
        var texts = Texts(host, platform);
        Assert.Contains("Dice", texts);
        Assert.Contains(texts, t => t.StartsWith("Roll 1 · Player · shows ", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.StartsWith("drew ", StringComparison.Ordinal));
        // Every roll is listed, and the wheel takes the list down to the last one.
        Assert.Contains(texts, t => t.StartsWith($"Roll {rolls} · ", StringComparison.Ordinal));
        // Guards the scroll check below: in a list that fits without scrolling, offset and limit
        // could both be zero and their equality would prove nothing.
        Assert.True(panel.list.MaxScroll > 0);
        platform.ScriptedInput.Scroll(-1000);
        host.RunFor(1);
        Assert.Equal(panel.list.MaxScroll, panel.list.ScrollOffset);

        // Over the details, Home is out of reach and Enter does not leave; Esc closes them, and nothing else.
        platform.ScriptedInput.Click(ui.homeButton.WorldRect.Center);
        // Half a second longer than leaving takes, so a click that had reached Home would have
        // changed the scene by now.
        host.RunFor(UIController.LeaveSeconds + 0.5);
        Assert.Equal(MatchScene.Name, host.CurrentScene!.Name);
        platform.ScriptedInput.Press(Key.Escape);
        host.RunFrame();
        Assert.False(panel.IsOpen);
        // The same key press must not also open the settings once the panel has taken it.
        Assert.False(ui.SettingsOpen);
        platform.ScriptedInput.Press(Key.Enter);
        Assert.True(host.RunUntil(() => host.CurrentScene!.Name == UIController.MainMenuScene, 10), "Enter never left the result");
    }

    [Fact]
    public void A_seed_that_does_not_open_the_commitment_shows_as_a_failed_check()
    {
        // The current source is read before the assignment replaces it, so the wrapper holds the
        // match's own source and real draws keep coming.
        using var host = StartAtResult(1280, 720, out var platform, out _, dice => dice.Source = new ForgedSeed(dice.Source!, dice.Ledger));
        var panel = host.CurrentScene!.Find<DiceDetailsPanel>()!;
        Assert.Contains("Dice failed: the seed", Texts(host, platform));
        platform.ScriptedInput.Click(panel.diceButton.WorldRect.Center);
        host.RunFrame();
        Assert.Contains(Texts(host, platform), t => t.Contains("does not match the commitment", StringComparison.Ordinal));

        // The details close as every panel does, with the one close button on the card's corner.
        Assert.Equal((ButtonStyle.Danger, Cards.CloseSize), (panel.closeButton.Style, panel.closeButton.Rect.Width));
        Online.PlayerClicks.Click(host, "Close");
        Assert.False(panel.IsOpen);
    }

    /// <summary>Hands out the match's own draws but reveals another seed at the end.</summary>
    private sealed class ForgedSeed(IDiceSource inner, DiceLedger ledger) : IDiceSource
    {
        /// <summary>
        /// Nothing is passed on: the wrapped source was in use before this one took its place, and
        /// the ledger already holds its commitment.
        /// </summary>
        public void Begin(DiceLedger started)
        {
        }

        public void Request(int player, int n) => inner.Request(player, n);

        /// <summary>
        /// The array has the length of a seed but is not the seed the match committed to, so the
        /// failure comes from the comparison and not from the size. The wrapped source is not asked
        /// to reveal its own.
        /// </summary>
        public void RequestSeed() => ledger.Reveal(new byte[Protocol.DiceStream.SeedBytes]);
    }

    private static GameHost StartAtResult(int width, int height, out HeadlessPlatform platform, out UIController ui, Action<DiceManager>? change = null) =>
        ResultScreen.Start(width, height, 5, out platform, out ui, change is null ? null : h =>
        {
            // Once the scene has started, the match's ledger holds its commitment.
            h.RunFrame();
            // The swap has to happen before the match asks for the seed, because the forged source
            // differs from the real one only in that request.
            change(h.CurrentScene!.Find<DiceManager>()!);
        });

    private static List<string> Texts(GameHost host, HeadlessPlatform platform) => ResultScreen.Texts(host, platform);
}
