/*
 * Slides one tutorial panel between off-screen and in place on unscaled time, so it moves even
 * while game time is paused. Fading in, fading out and hiding at once all stop the routine held in
 * _routine first, because both routines write slide and visible. Neither fade resets slide, so a
 * panel reversed midway turns back from where it stands.
 */
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>One explanation panel of the tutorial: it slides in, and slides out and hides 1 s later (real time).</summary>
#pragma warning disable CS8981 // the game's own name for it, kept as it is
public sealed class tutorialfadeinout : Behaviour
#pragma warning restore CS8981
{
    public const float SlideSeconds = 0.35f;

    public TutorialPanel panel;
    public bool visible { get; private set; }

    /// <summary>0 off-screen, 1 in place.</summary>
    public float slide { get; private set; }

    private RoutineHandle? _routine;

    public void FadeInFunction()
    {
        StopCoroutine(_routine);
        _routine = StartCoroutine(In());
    }

    public void FadeOutFunction()
    {
        StopCoroutine(_routine);
        _routine = StartCoroutine(Out());
    }

    /// <summary>Hidden at once (the "next" button skipping a step).</summary>
    public void HideNow()
    {
        // Stopped first, or a running slide would go on changing the values set here.
        StopCoroutine(_routine);
        visible = false;
        slide = 0;
    }

    private IEnumerator In()
    {
        visible = true;
        yield return null;
        while (slide < 1)
        {
            slide = Math.Min(1f, slide + (Time.UnscaledDeltaTime / SlideSeconds));
            yield return null;
        }
    }

    private IEnumerator Out()
    {
        var start = Time.RealTime;
        while (slide > 0)
        {
            slide = Math.Max(0f, slide - (Time.UnscaledDeltaTime / SlideSeconds));
            yield return null;
        }
        // From slide 1 the way out takes about 0.35 s, which leaves about 0.65 s to wait; from 0
        // the whole second is left.
        var left = 1 - (Time.RealTime - start);
        if (left > 0)
        {
            yield return new WaitForSecondsRealtime(left);
        }
        // Not reached when a fade-in stops this routine during the wait, so the panel stays
        // visible.
        visible = false;
    }
}

/// <summary>The tutorial's explanation panels.</summary>
public enum TutorialPanel
{
    Overs,
    TurnTimer,
    Score,
    Life,
    Power,
    Dice,
    RewindCard,
    FreeHit,
    PlusOne,
    Shield,
    CrossKill,
}
