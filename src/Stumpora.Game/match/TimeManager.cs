using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>The turn timer and the power window, and whose half of the HUD is lit.</summary>
public sealed class TimeManager : Behaviour
{
    public readonly float secondsForEachPlayer = 12f;
    public readonly float secondsForeachPlayerPower = 6f;
    public readonly float strengthTimerStartFloat = 0.5f;

    /// <summary>Fill (1 full, 0 empty) of the timer rings of side 1 and side 2.</summary>
    public float playerAvatarTimerP1 { get; private set; } = 1f;
    public float playerAvatarTimerP2 { get; private set; } = 1f;

    /// <summary>Which side the draining ring belongs to (0: none), and whether it is the power ring.</summary>
    public int tempPlayerImage { get; private set; }
    public bool powerRingRunning { get; private set; }

    /// <summary>The side whose HUD half is lit (1 or 2).</summary>
    public int litSide { get; private set; } = 1;

    /// <summary>The rings stand still: an online match waits for a dropped connection.</summary>
    public bool held { get; private set; }

    /// <summary>Holds the rings (and the die) while an online match waits for a dropped connection, or lets them go.</summary>
    public void Hold(bool waiting) => held = waiting;

    [Resolved] private GameManager _game { get; set; } = null!;

    private readonly List<RoutineHandle> _routines = [];

    protected override void Start()
    {
        if (_game.isAI)
        {
            _game.startTimer();
        }
    }

    /// <summary>Starts the turn timer (any running timer stops first).</summary>
    public void StartTimer(int playerNo)
    {
        StopRoutines();
        if (_game.gameStop)
        {
            return;
        }
        SetDefaultValues();
        _routines.Add(StartCoroutine(TurnTimer()));
        UIColorSet();
        if (_game.isAI)
        {
            _game.ispowertimer = true;
        }
    }

    public void StartGame()
    {
        if (_game.isAI || _game.isPlayerTurn)
        {
            StartTimer(_game.currentPlayer());
        }
    }

    public void StopTimer()
    {
        StopRoutines();
        if (!_game.isAI && _game.isPlayerTurn)
        {
            _game.Network?.SendTimerStop();
        }
    }

    public void SetDefaultValues() => playerAvatarTimerP1 = playerAvatarTimerP2 = 1f;

    public void UIColorSet() => litSide = _game.isPlayerTurn ? 1 : 2;

    private IEnumerator TurnTimer()
    {
        yield return new WaitForSeconds(1);
        tempPlayerImage = _game.isPlayerTurn ? 1 : 2;
        powerRingRunning = false;
        if (!_game.isAI && _game.isPlayerTurn)
        {
            _game.Network?.SendTimerStart();
        }
        var frame = new NextFrame();
        while (true)
        {
            if (Ring == 0)
            {
                tempPlayerImage = 0;
                timerFinish();
                yield break;
            }
            if (!held)
            {
                Ring = Math.Max(0, Ring - (Time.DeltaTime / secondsForEachPlayer));
            }
            yield return frame.Due(RingEmptyAt(secondsForEachPlayer));
        }
    }

    /// <summary>The turn timer ran out: the turn passes without a move.</summary>
    public void timerFinish()
    {
        SetDefaultValues();
        if (!_game.isAI)
        {
            _game.TurnEnded();
            return;
        }
        if (_game.currentPlayer() == 2)
        {
            _game.DecreaseMoves();
        }
        else
        {
            _game.OpenPlayerStuff(false);
        }
        _game.changePlayer();
        _game.CheckAITurn();
        _game.isPlayerBusy = false;
        StartTimer(_game.currentPlayer());
    }

    /// <summary>Opens the power window after an arrival; its end settles the move.</summary>
    public void StartPowertimer()
    {
        if (_game.gameStop)
        {
            return;
        }
        _routines.Add(StartCoroutine(PowerTimer()));
        UIColorSet();
    }

    private IEnumerator PowerTimer()
    {
        yield return new WaitForSeconds(1);
        var ownSide = _game.isPlayerTurn;
        tempPlayerImage = ownSide ? 1 : 2;
        if (_game.Flags.OpenButtonTimer)
        {
            _game.OpenPowerButtons(ownSide ? 1 : 2);
        }
        Ring = strengthTimerStartFloat;
        powerRingRunning = true;
        var first = true;
        var frame = new NextFrame();
        while (true)
        {
            if (first)
            {
                first = false;
                _game.PowerWindowFirstFrame();
            }
            if (Ring == 0)
            {
                powerRingRunning = false;
                tempPlayerImage = 0;
                _game.ClosePowerButtons();
                _game.PowerTimerFinish();
                yield break;
            }
            if (!held)
            {
                Ring = Math.Max(0, Ring - (Time.DeltaTime / secondsForeachPlayerPower));
            }
            yield return frame.Due(RingEmptyAt(secondsForeachPlayerPower));
        }
    }

    // A held ring waits for the connection, whose return is news of its own.
    private double RingEmptyAt(float secondsForFull) => held ? double.PositiveInfinity : Time.Time + (Ring * secondsForFull);

    private float Ring
    {
        get => tempPlayerImage == 2 ? playerAvatarTimerP2 : playerAvatarTimerP1;
        set
        {
            if (tempPlayerImage == 2)
            {
                playerAvatarTimerP2 = value;
            }
            else
            {
                playerAvatarTimerP1 = value;
            }
        }
    }

    private void StopRoutines()
    {
        foreach (var r in _routines)
        {
            StopCoroutine(r);
        }
        _routines.Clear();
        powerRingRunning = false;
        tempPlayerImage = 0;
    }
}
