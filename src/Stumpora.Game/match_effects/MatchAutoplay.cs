using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// Plays the human's seat as the computer plays its own: presses the die after a short think and,
/// in its power windows, makes the computer's power choices from side 1 (screenshots, simulations).
/// </summary>
public sealed class MatchAutoplay : Behaviour
{
    /// <summary>How long a power lesson is read before its power is tapped, in real seconds.</summary>
    public const double LessonReadSeconds = 1.5;

    // A press comes this long after the die is ready, in real seconds.
    public readonly float minThink = 0.4f;
    public readonly float maxThink = 1.2f;

    [Resolved] private GameManager _game { get; set; } = null!;
    [Resolved] private TimeManager _time { get; set; } = null!;
    [Resolved] private IPlayControls _controls { get; set; } = null!;
    [Resolved] private PowerManager _powers { get; set; } = null!;
    [Resolved] private NewTutorialManager? _tutorial { get; set; }

    private double _pressAt = double.NaN;
    private bool _windowDecided;
    private double _lessonSeenAt = double.NaN;

    public int Presses { get; private set; }

    // Its thinking draws from the scene's source, so a replay of this match plays the seat again
    // with this autoplay rather than pressing its presses from the record.
    protected override void Start() => _game.Recorder?.MarkAutoplay();

    // What its update would do, without doing it: a headless run that skips frames asks it right
    // after every change, so it needs no frame of its own to notice one.
    protected override bool DueCoversReactions => true;

    protected override double SecondsToDue()
    {
        if (_tutorial is { IsDestroyed: false, IsActive: true })
        {
            return 0;
        }
        if (_time.held)
        {
            return double.PositiveInfinity;
        }
        // A power window to decide on, or one that has closed since.
        if (PowerWindowOpen != _windowDecided)
        {
            return 0;
        }
        if (!ReadyToRoll)
        {
            return double.IsNaN(_pressAt) ? double.PositiveInfinity : 0;
        }
        // Ready: a press to think of, or the one it has in mind.
        return double.IsNaN(_pressAt) ? 0 : Math.Max(0, _pressAt - Time.RealTime);
    }

    // Its own turn first: the cheapest reading that is false half the time.
    private bool ReadyToRoll => _game.isPlayerTurn && !_game.gameStop && _controls.diceInteractable
        && !_game.isPlayerBusy && !_game.diceManager.rolling && !_game.playerManager.CrashPending;

    private bool PowerWindowOpen => _time.powerRingRunning && _time.tempPlayerImage == 1 && _powers.player1ButtonsEnabled;

    protected override void Update()
    {
        if (FollowLesson())
        {
            return;
        }
        if (_time.held)
        {
            // The match waits for a dropped connection: the player's think waits with it, drawing nothing new.
            return;
        }
        DecidePowers();
        if (!ReadyToRoll)
        {
            _pressAt = double.NaN;
            return;
        }
        if (double.IsNaN(_pressAt))
        {
            // Real time: a player thinks while a lesson holds the match still.
            _pressAt = Time.RealTime + Random.Range(minThink, maxThink);
            return;
        }
        if (Time.RealTime >= _pressAt)
        {
            _pressAt = double.NaN;
            Presses++;
            _game.DiceButton();
        }
    }

    /// <summary>In the first match, does what a power lesson shows: true while one is on screen.</summary>
    private bool FollowLesson()
    {
        if (_tutorial is not { IsDestroyed: false, IsActive: true } t)
        {
            return false;
        }
        foreach (var (panel, power) in new[] { (TutorialPanel.PlusOne, Power.PlusOne), (TutorialPanel.Shield, Power.Shield), (TutorialPanel.CrossKill, Power.SuperPower) })
        {
            if (t.panels[panel] is { visible: true, slide: >= 1 })
            {
                // A player reads the lesson for a moment before tapping the power it shows.
                if (double.IsNaN(_lessonSeenAt))
                {
                    _lessonSeenAt = Time.RealTime;
                }
                else if (Time.RealTime - _lessonSeenAt >= LessonReadSeconds)
                {
                    _lessonSeenAt = double.NaN;
                    _powers.PowerButton(power);
                    t.ClosePowerT();
                }
                return true;
            }
        }
        // The reading starts again with the next card, not with the one that just went.
        _lessonSeenAt = double.NaN;
        return t.IsLocked(TutorialButton.Dice) || t.panels[TutorialPanel.RewindCard].visible;
    }

    private void DecidePowers()
    {
        if (!PowerWindowOpen)
        {
            _windowDecided = false;
            return;
        }
        if (_windowDecided)
        {
            return;
        }
        _windowDecided = true;
        var powers = _powers;
        var own = _game.playerManager.player1;
        var other = _game.playerManager.player2;
        var counts = powers.player1;
        if (Random.Range(0, 2) == 1 && own.currentPlayerPosBox + 1 == other.currentPlayerPosBox && counts.PlusOne > 0)
        {
            powers.PowerButton(Power.PlusOne);
            return;
        }
        if (Random.Range(0, 2) != 1)
        {
            return;
        }
        var onCrash = _game.boardManager.checkCrash(own.position);
        var inReach = powers.CheckPlayerInRangeSuperPower(own, other) && !other.shieldActive;
        if (onCrash && counts.Shield > 0)
        {
            powers.PowerButton(Power.Shield);
        }
        else if (inReach && counts.Boomerang > 0)
        {
            powers.PowerButton(Power.SuperPower);
        }
    }
}
