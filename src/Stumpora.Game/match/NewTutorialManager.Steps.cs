/*
 * Walks the highlight over the HUD parts listed in Steps, then to the die. StartStep picks the
 * routine, and each HudStep ends by calling StartStep for its successor, so the chain runs by
 * itself until DieStep ends it. Untouched, the five HUD steps wait 42 s in all: 2 s of travel
 * each, plus 6, 6, 6, 6 and 8 s of reading.
 */
using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;

namespace Stumpora.Game.Match;

public sealed partial class NewTutorialManager
{
    public static readonly Vector2 DieSize = new(0.39395f, 0.39395f);
    public static readonly Vector2 PowerSize = new(0.1567166f, 0.1567166f);

    /// <summary>The five HUD steps: part, highlight size, offset from the part, fade, reading time.</summary>
    public static readonly IReadOnlyList<(TutorialTarget Target, TutorialPanel Panel, Vector2 Size, Vector2 Offset, bool Fade, float Reading)> Steps =
    [
        (TutorialTarget.OversPanel, TutorialPanel.Overs, new(0.35593f, 0.35593f), new(10, -30), true, 6),
        (TutorialTarget.TimerPanel, TutorialPanel.TurnTimer, new(0.3087942f, 0.3087942f), Vector2.Zero, false, 6),
        (TutorialTarget.ScorePanel, TutorialPanel.Score, new(0.3582977f, 0.1852765f), Vector2.Zero, false, 6),
        (TutorialTarget.LifePanel, TutorialPanel.Life, new(0.3000743f, 0.1482231f), Vector2.Zero, false, 6),
        (TutorialTarget.PowerPanel, TutorialPanel.Power, new(0.4923095f, 0.2500725f), Vector2.Zero, false, 8),
    ];

    /// <summary>
    /// Keeps the newest routine in _step, which NextButtonTutorial stops; otherwise a skipped step
    /// would still start its own successor. With five entries, n = 6 leads to the die.
    /// </summary>
    private void StartStep(int n)
    {
        _step = StartCoroutine(n <= Steps.Count ? HudStep(n) : DieStep());
    }

    private IEnumerator HudStep(int n)
    {
        // Counts from 1, while Steps is indexed from 0; NextButtonTutorial relies on the same
        // offset.
        tutorialnumber = n;
        var step = Steps[n - 1];
        startingPanel.TutorialImageScaleMove(targetSize(step.Target, step.Size), targetPosition(step.Target) + step.Offset, step.Fade);
        yield return new WaitForSecondsRealtime(StepDelay);
        Show(step.Panel);
        if (n == 1)
        {
            // Stays set through the later HUD steps, until DieStep or MatchEnded clears it.
            nextbutton = true;
        }
        yield return new WaitForSecondsRealtime(step.Reading);
        panels[step.Panel].FadeOutFunction();
        StartStep(n + 1);
    }

    private IEnumerator DieStep()
    {
        nextbutton = false;
        // Outside 1 to 5, so NextButtonTutorial does nothing; CloseDiePanels checks for 6 before
        // it unlocks the settings.
        tutorialnumber = 6;
        startingPanel.TutorialImageScaleMove(targetSize(TutorialTarget.DiceRollButton, DieSize), targetPosition(TutorialTarget.DiceRollButton), false);
        yield return new WaitForSecondsRealtime(StepDelay);
        Show(TutorialPanel.Dice);
        // Unlocked only once the explanation shows; the clock stays paused when this routine ends.
        lockedButtons.Remove(TutorialButton.Dice);
    }

    /// <summary>The HUD's parts as the match views lay them out.</summary>
    private static Vector2 DefaultTarget(TutorialTarget target) => target switch
    {
        TutorialTarget.OversPanel => new(270, 95),
        TutorialTarget.TimerPanel => new(62, 70),
        TutorialTarget.ScorePanel => new(270, 52),
        TutorialTarget.LifePanel => new(62, 136),
        TutorialTarget.PowerPanel => new(148, 1000),
        TutorialTarget.DiceRollButton => new(425, 1000),
        TutorialTarget.PlusOne => new(62, 1000),
        TutorialTarget.Shield => new(148, 1000),
        _ => new(234, 1000),
    };
}
