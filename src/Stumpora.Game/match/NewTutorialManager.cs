using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>
/// The first match as a lesson: it pauses the match and walks the highlight over the HUD, then
/// explains the die, the rewind card, the free hit and the three powers when the scripted die
/// brings them about. Every wait counts real time, so it runs while the match is paused.
/// </summary>
public sealed partial class NewTutorialManager : Behaviour
{
    public const float StepDelay = 2f;

    public tutorialmovescript startingPanel { get; private set; } = null!;
    public readonly Dictionary<TutorialPanel, tutorialfadeinout> panels = [];
    public readonly HashSet<TutorialButton> lockedButtons = [];
    public bool nextbutton { get; private set; }
    public int tutorialnumber { get; private set; }

    /// <summary>Where the HUD parts the highlight visits are, on the canvas (the HUD's layout fills this in).</summary>
    public Func<TutorialTarget, Vector2> targetPosition { get; private set; } = DefaultTarget;

    /// <summary>The highlight's size for a part (a share of the design's width), given the step's own; the views fit it to the part as drawn.</summary>
    public Func<TutorialTarget, Vector2, Vector2> targetSize { get; private set; } = (_, share) => share;

    /// <summary>The HUD tells where its parts stand and how big they are drawn, for the highlight to find them.</summary>
    public void LocateTargets(Func<TutorialTarget, Vector2> position, Func<TutorialTarget, Vector2, Vector2> size)
    {
        targetPosition = position;
        targetSize = size;
    }

    /// <summary>The lessons shown so far, in order (for the player's progress and for tests).</summary>
    public readonly List<TutorialPanel> shown = [];

    private RoutineHandle? _step;
    private RoutineHandle? _pendingPause;
    private bool _freeHitExplained;
    private bool _matchOver;

    [Resolved] private GameManager _game { get; set; } = null!;

    public bool IsActive
    {
        get
        {
            // Asked every frame: the stored stage is read again only when the store changed.
            var settings = _game.Settings;
            if (!ReferenceEquals(settings, _activeIn) || settings.Changes != _activeAt)
            {
                (_activeIn, _activeAt) = (settings, settings.Changes);
                _active = settings.GetInt(StoredKeys.Tutorial, 0) == 1;
            }
            return _active;
        }
    }

    private Engine.Storage.StoredSettings? _activeIn;
    private long _activeAt;
    private bool _active;

    public bool IsLocked(TutorialButton button) => IsActive && lockedButtons.Contains(button);

    public bool AnyPanelShown => panels.Values.Any(p => p.visible);

    protected override void Awake()
    {
        startingPanel = Scene.Add(new tutorialmovescript());
        foreach (var panel in Enum.GetValues<TutorialPanel>())
        {
            panels[panel] = Scene.Add(new tutorialfadeinout { panel = panel });
        }
    }

    // The clock belongs to the whole game: a lesson's pause must not follow the player out of the match.
    protected override void OnDestroy() => Resume();

    /// <summary>The walk-through over the HUD, right after play starts.</summary>
    public void TutorialStart()
    {
        lockedButtons.UnionWith([TutorialButton.MiniMap, TutorialButton.Dice, TutorialButton.PlusOne, TutorialButton.CrossKill, TutorialButton.Shield, TutorialButton.Settings]);
        StartCoroutine(Opening());
    }

    private IEnumerator Opening()
    {
        yield return new WaitForSecondsRealtime(1);
        Pause();
        StartStep(1);
    }

    /// <summary>Skips to the following HUD step (steps 1 to 5 only).</summary>
    public void NextButtonTutorial()
    {
        if (tutorialnumber is < 1 or > 5)
        {
            return;
        }
        StopCoroutine(_step);
        panels[Steps[tutorialnumber - 1].Panel].HideNow();
        StartStep(tutorialnumber + 1);
    }

    /// <summary>The human's turn begins: the match waits for the die tap.</summary>
    public void PlayerTurnTutorial() => _pendingPause = StartCoroutine(PauseAfterAFrame());

    /// <summary>The first rewind card's entrance ended: the card is explained for 12 s.</summary>
    public void Rewind() => StartCoroutine(RewindLesson());

    private IEnumerator RewindLesson()
    {
        Pause();
        // The die waits with the card: a tap would otherwise run the match under the explanation.
        lockedButtons.UnionWith([TutorialButton.RewindPanel, TutorialButton.Dice]);
        Show(TutorialPanel.RewindCard);
        yield return new WaitForSecondsRealtime(12);
        lockedButtons.ExceptWith([TutorialButton.RewindPanel, TutorialButton.Dice]);
        panels[TutorialPanel.RewindCard].FadeOutFunction();
        Resume();
    }

    /// <summary>The free-hit banner closed: the first time the free hit is explained, later the match only waits.</summary>
    public void FreeHitTutorial()
    {
        var first = !_freeHitExplained;
        _freeHitExplained = true;
        _pendingPause = StartCoroutine(FreeHitLesson(first));
    }

    /// <summary>The free-hit banner opened: the die waits for it to close, as the lesson comes then.</summary>
    public void HoldDieForBanner()
    {
        if (IsActive)
        {
            lockedButtons.Add(TutorialButton.Dice);
        }
    }

    private IEnumerator FreeHitLesson(bool explain)
    {
        yield return null;
        Pause();
        lockedButtons.Remove(TutorialButton.Dice);
        if (explain)
        {
            Show(TutorialPanel.FreeHit);
            startingPanel.TutorialImageScaleMove(targetSize(TutorialTarget.DiceRollButton, DieSize), targetPosition(TutorialTarget.DiceRollButton), true);
        }
    }

    public void PlusOneTutorial() => StartCoroutine(PowerLesson(TutorialPanel.PlusOne, TutorialTarget.PlusOne, TutorialButton.PlusOne));

    public void ShieldTutorial() => StartCoroutine(PowerLesson(TutorialPanel.Shield, TutorialTarget.Shield, TutorialButton.Shield));

    public void CrossKillTutorial() => StartCoroutine(PowerLesson(TutorialPanel.CrossKill, TutorialTarget.CrossKill, TutorialButton.CrossKill));

    private IEnumerator PowerLesson(TutorialPanel panel, TutorialTarget target, TutorialButton button)
    {
        Pause();
        // Until the lesson is closed the die is not the player's: a tap on it would end the pause
        // and the spotlight while the power window runs out under the card.
        lockedButtons.Add(TutorialButton.Dice);
        startingPanel.TutorialImageScaleMove(targetSize(target, PowerSize), targetPosition(target), true);
        yield return new WaitForSecondsRealtime(StepDelay);
        Show(panel);
        lockedButtons.Remove(button);
        _game.powerManager.OpenLessonPowerButtons();
    }

    /// <summary>The close button of a power lesson: the explanations go and the match runs again.</summary>
    public void ClosePowerT()
    {
        if (IsActive)
        {
            StartCoroutine(ClosePowers());
        }
    }

    /// <summary>The power a lesson shows was used: that is what the lesson asked, so it closes as "Got it" does.</summary>
    public void PowerUsed(TutorialButton button)
    {
        var panel = button switch
        {
            TutorialButton.PlusOne => TutorialPanel.PlusOne,
            TutorialButton.Shield => TutorialPanel.Shield,
            _ => TutorialPanel.CrossKill,
        };
        if (IsActive && panels[panel].visible)
        {
            ClosePowerT();
        }
    }

    /// <summary>True while a power lesson's card is up.</summary>
    public bool PowerLessonShown =>
        panels[TutorialPanel.PlusOne].visible || panels[TutorialPanel.Shield].visible || panels[TutorialPanel.CrossKill].visible;

    /// <summary>
    /// The match ended: no lesson may hold the clock any more, or the result would never play out.
    /// Every lesson goes, the clock runs and the buttons are the player's again.
    /// </summary>
    public void MatchEnded()
    {
        if (_matchOver || !IsActive)
        {
            return;
        }
        _matchOver = true;
        StopAllCoroutines();
        _step = _pendingPause = null;
        nextbutton = false;
        foreach (var p in panels.Values.Where(p => p.visible))
        {
            p.FadeOutFunction();
        }
        startingPanel.Hide();
        lockedButtons.Clear();
        Resume();
    }

    private IEnumerator ClosePowers()
    {
        yield return null;
        foreach (var p in new[] { TutorialPanel.PlusOne, TutorialPanel.Shield, TutorialPanel.CrossKill })
        {
            if (panels[p].visible)
            {
                panels[p].FadeOutFunction();
            }
        }
        lockedButtons.Remove(TutorialButton.Dice);
        startingPanel.Hide();
        Resume();
    }

    /// <summary>The die tapped while explanations show: they go and the match runs again.</summary>
    public void CloseDiePanels()
    {
        // A tap within the frame before a pause lands has already answered it.
        StopCoroutine(_pendingPause);
        if (tutorialnumber == 6)
        {
            // The walk-through is over: from here the player may open the settings (and leave).
            lockedButtons.Remove(TutorialButton.Settings);
        }
        startingPanel.Hide();
        foreach (var p in new[] { TutorialPanel.Dice, TutorialPanel.FreeHit })
        {
            if (panels[p].visible)
            {
                panels[p].FadeOutFunction();
            }
        }
    }

    private IEnumerator PauseAfterAFrame()
    {
        yield return null;
        Pause();
    }

    private void Show(TutorialPanel panel)
    {
        shown.Add(panel);
        panels[panel].FadeInFunction();
    }

    // Once the match has ended nothing may stop the clock: the result runs on it.
    private void Pause()
    {
        if (!_matchOver)
        {
            Time.TimeScale = 0;
        }
    }

    private void Resume() => Time.TimeScale = 1;
}

/// <summary>The HUD parts the tutorial's highlight visits.</summary>
public enum TutorialTarget
{
    OversPanel,
    TimerPanel,
    ScorePanel,
    LifePanel,
    PowerPanel,
    DiceRollButton,
    PlusOne,
    Shield,
    CrossKill,
}

/// <summary>The buttons the tutorial takes away and gives back.</summary>
public enum TutorialButton
{
    MiniMap,
    Dice,
    PlusOne,
    CrossKill,
    Shield,
    Settings,
    RewindPanel,
}
