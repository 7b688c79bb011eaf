using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>Takes the roll requests, refuses those that cannot happen, and hands the value to the match.</summary>
public sealed class DiceManager : Behaviour
{
    [Resolved] public Dice dice = null!;

    public bool rolling { get; private set; }

    /// <summary>Scene data: face indices of the scripted tutorial rolls, in order.</summary>
    public List<int> tutorialDiceNumbers { get; init; } = [];
    public int tutorialDiceRollCounts;

    [Resolved] private GameManager _game { get; set; } = null!;

    [Resolved] private DiceSeeds? seeds { get; set; }

    /// <summary>How long the result waits for the seed before it says the dice could not be checked.</summary>
    public const double SeedWaitSeconds = 20;

    private double _seedAskedAt = double.NaN;

    /// <summary>Where the draws come from; an online match sets the room's before the scene starts, else the game's own.</summary>
    public IDiceSource? Source { get; set; }

    /// <summary>The match's dice: commitment, keys, rolls and at the end the seed.</summary>
    public DiceLedger Ledger { get; private set; } = new(5);

    protected override void Start()
    {
        Ledger = new DiceLedger(_game.RewindCardLimit);
        Source ??= new LocalDiceSource(DiceSeeds.For(seeds, Scene.Random.Seed));
        Source.Begin(Ledger);
    }

    /// <summary>The lesson's scripted face index for the roll about to be made; null when the die draws it.</summary>
    public int? ScriptedFace =>
        _game.Settings.GetInt(StoredKeys.Tutorial, 0) == 1 && tutorialDiceRollCounts < tutorialDiceNumbers.Count
            ? tutorialDiceNumbers[tutorialDiceRollCounts]
            : null;

    /// <summary>The match is over: the seed is asked for, once, so every roll can be checked.</summary>
    public void EndOfMatch()
    {
        if (double.IsNaN(_seedAskedAt))
        {
            _seedAskedAt = Time.RealTime;
            Source?.RequestSeed();
        }
    }

    /// <summary>What the check of this match's dice says now (the result screen shows it).</summary>
    public DiceVerdict Verdict
    {
        get
        {
            var verdict = Ledger.Verify();
            return verdict.Check == DiceCheck.Waiting && !double.IsNaN(_seedAskedAt) && Time.RealTime - _seedAskedAt >= SeedWaitSeconds
                ? DiceVerdict.Unchecked("the seed was not revealed")
                : verdict;
        }
    }

    /// <summary>Whether a roll asked for now would be accepted.</summary>
    public bool CanRoll => !_game.isPlayerBusy && !rolling && !_game.gameStop && !_game.playerManager.CrashPending;

    /// <summary>The die button (and the computer's roll). Dropped while busy, rolling or stopped.</summary>
    public void diceRoll()
    {
        if (!CanRoll)
        {
            return;
        }
        dice.RollDice();
        rolling = true;
        _game.diceClicked();
    }

    public void diceRollFromServer(int tempDiceNumber)
    {
        if (_game.isAI)
        {
            return;
        }
        RecordOpponentRoll(tempDiceNumber);
        if (_game.isPlayerBusy || rolling)
        {
            return;
        }
        dice.RollDiceServer(tempDiceNumber);
    }

    /// <summary>
    /// The opponent rolled: the roll is checked here with this device's own view of the board,
    /// whether or not this device can show it now.
    /// </summary>
    private void RecordOpponentRoll(int face)
    {
        var mover = _game.currentPlayer() == 2 ? 1 : 2;
        var pm = _game.playerManager;
        Ledger.Record(new DiceRoll(mover, Ledger.TakeRoll(mover), pm.PieceOf(mover).currentPlayerPosBox, pm.PieceOf(3 - mover).currentPlayerPosBox, Ledger.CardsLeft(mover), face));
    }

    public void diceRollingComplete(int value)
    {
        if (_game.isAI || _game.isPlayerTurn)
        {
            SendingValuesToGameManager(value);
        }
        else
        {
            rolling = false;
        }
    }

    public void SendingValuesToGameManager(int value)
    {
        if (value == 5)
        {
            _game.PlayRewindCardAppearAnim();
        }
        else
        {
            _game.diceRollComplete(value);
        }
        rolling = false;
    }

    public void notifyServerDiceRolling(int diceNumberOpponent) => _game.notifyServerToRollDice(diceNumberOpponent);

    public void playDiceSound() => _game.PlaySound(SoundCue.DiceRoll);

    /// <summary>Tutorial screens: closes the starting, die and free-hit panels and lets time run again.</summary>
    public void DiceTimer()
    {
        if (_game.Settings.GetInt(StoredKeys.Tutorial, 0) == 1)
        {
            _game.CloseTutorialPanels();
            Time.TimeScale = 1;
        }
    }
}
