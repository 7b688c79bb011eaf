/*
 * Checks which lessons the first match shows, in what order, and how they hold and release the
 * clock. There is no autoplay: LessonFollower plays the full match by calling the game's own
 * methods, driven from the condition given to RunUntil, and the other tests call the tutorial or
 * the die directly. The walk-through is steps 1 to 6 of tutorialnumber, the last of which waits
 * for the die; the power lessons come later, during play.
 */
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Tests.Tutorial;

public class TutorialMatchTests
{
    [Fact]
    public void The_first_match_teaches_every_lesson_in_order_and_reaches_its_result()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0);
        var tutorial = m.Scene.Find<NewTutorialManager>()!;
        var trail = new List<string>();
        var player = new LessonFollower(m);
        // The follower moves inside the condition, so it gets a turn each time RunUntil asks. The
        // trail it fills serves only the failure messages.
        var ended = m.RunUntil(() =>
        {
            player.Act(trail);
            return m.Ui.result is not null;
        }, 3600);

        var lessons = string.Join(", ", tutorial.shown);
        Assert.True(ended, $"the match never ended; lessons: {lessons}; trail: {string.Join(" ", trail)}");
        // Comparing the whole list catches a lesson that is missing, repeated or out of place. The
        // first six entries are the walk-through, and the other five come up in play.
        Assert.Equal(
            [
                TutorialPanel.Overs, TutorialPanel.TurnTimer, TutorialPanel.Score, TutorialPanel.Life, TutorialPanel.Power,
                TutorialPanel.Dice, TutorialPanel.RewindCard, TutorialPanel.FreeHit, TutorialPanel.Shield,
                TutorialPanel.PlusOne, TutorialPanel.CrossKill,
            ],
            tutorial.shown);
        Assert.True(player.StrikeHit, $"the strike lesson should take a life; trail: {string.Join(" ", trail)}");
    }

    [Fact]
    public void The_match_clock_stands_still_during_the_walk_through()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0);
        var timers = m.Scene.Find<TimeManager>()!;
        var tutorial = m.Scene.Find<NewTutorialManager>()!;
        Assert.True(m.RunUntil(() => tutorial.tutorialnumber == 1, 5));
        var gameTime = m.Host.Time.Time;
        // Nobody presses Next in this time, yet the steps go from 1 to 6, so they advance while
        // game time stands still. They stop at 6 because that step waits for a roll.
        m.Run(45);
        Assert.Equal(gameTime, m.Host.Time.Time, 6);
        Assert.Equal(1f, timers.playerAvatarTimerP1);
        Assert.Equal(6, tutorial.tutorialnumber);
        Assert.False(m.Ui.turnArrow);

        // The roll itself lets the clock go: TimeScale is back at 1 before another frame has run.
        m.Game.DiceButton();
        Assert.Equal(1, m.Host.Time.TimeScale);
        Assert.True(m.Scene.Find<DiceManager>()!.rolling);
    }

    [Fact]
    public void Next_skips_a_hud_step_but_not_the_die_step()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0);
        var tutorial = m.Scene.Find<NewTutorialManager>()!;
        // Waiting for the panel as well as the step number makes sure that it is Next that hides
        // it afterwards.
        Assert.True(m.RunUntil(() => tutorial.tutorialnumber == 3 && tutorial.panels[TutorialPanel.Score].visible, 30));
        tutorial.NextButtonTutorial();
        Assert.False(tutorial.panels[TutorialPanel.Score].visible);
        Assert.Equal(4, tutorial.tutorialnumber);
        Assert.True(m.RunUntil(() => tutorial.tutorialnumber == 6, 30));
        // Next leaves step 6 as it is, since only rolling the die finishes it.
        tutorial.NextButtonTutorial();
        Assert.Equal(6, tutorial.tutorialnumber);
    }

    [Fact]
    public void Outside_the_first_match_there_is_no_lesson()
    {
        using var m = new MatchHarness(tutorial: 0);
        m.Run(20);
        var tutorial = m.Scene.Find<NewTutorialManager>()!;
        Assert.Empty(tutorial.shown);
        Assert.Equal(1, m.Host.Time.TimeScale);
        Assert.False(tutorial.IsLocked(TutorialButton.Dice));
    }

    /// <summary>Plays as a newcomer who does what each lesson shows.</summary>
    private sealed class LessonFollower(MatchHarness m)
    {
        private readonly NewTutorialManager _tutorial = m.Scene.Find<NewTutorialManager>()!;
        private readonly PowerManager _powers = m.Scene.Find<PowerManager>()!;
        private int _lastRolls;
        /// <summary>
        /// The lowest health of player2 seen so far, starting from 3; Act compares against it to
        /// notice a lost life.
        /// </summary>
        private int _computerLives = 3;

        public bool StrikeHit { get; private set; }

        public void Act(List<string> trail)
        {
            var dice = m.Scene.Find<DiceManager>()!;
            // One entry is added when the roll count has changed, as player1's box, a slash and
            // player2's box, for example "36/12".
            if (dice.tutorialDiceRollCounts != _lastRolls)
            {
                _lastRolls = dice.tutorialDiceRollCounts;
                trail.Add($"{m.Players.player1.currentPlayerPosBox}/{m.Players.player2.currentPlayerPosBox}");
            }
            if (m.Players.player2.health < _computerLives)
            {
                // A lost life counts only when the strike lesson is the latest one shown. The |=
                // keeps it once set, so later losses under other lessons cannot clear it.
                StrikeHit |= _tutorial.shown.LastOrDefault() == TutorialPanel.CrossKill;
                _computerLives = m.Players.player2.health;
            }
            // Power lessons come before the die, and the return leaves the roll to a later call. A
            // card still sliding in is left alone until slide reaches 1.
            foreach (var (panel, power) in new[] { (TutorialPanel.PlusOne, Power.PlusOne), (TutorialPanel.Shield, Power.Shield), (TutorialPanel.CrossKill, Power.SuperPower) })
            {
                var p = _tutorial.panels[panel];
                if (p.visible && p.slide >= 1)
                {
                    _powers.PowerButton(power);
                    _tutorial.ClosePowerT();
                    return;
                }
            }
            var humanMay = m.Game.isPlayerTurn && m.Ui.diceInteractable && !m.Game.isPlayerBusy && !dice.rolling && !m.Players.CrashPending;
            // Nothing here closes the rewind card, so the follower waits until it has gone before
            // rolling.
            if (humanMay && !_tutorial.IsLocked(TutorialButton.Dice) && !_tutorial.panels[TutorialPanel.RewindCard].visible)
            {
                m.Game.DiceButton();
            }
        }
    }
}
