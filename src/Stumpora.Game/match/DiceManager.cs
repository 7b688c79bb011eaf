using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>Takes the roll requests, refuses those that cannot happen, and hands the value to the match.</summary>
public sealed class DiceManager : Behaviour
{
    [Resolved] public Dice dice = null!;

    public bool rolling;

    /// <summary>Scene data: face indices of the scripted tutorial rolls, in order.</summary>
    public List<int> tutorialDiceNumbers = [];
    public int tutorialDiceRollCounts;

    [Resolved] private GameManager _game { get; set; } = null!;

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
        if (_game.isPlayerBusy || rolling || _game.isAI)
        {
            return;
        }
        dice.RollDiceServer(tempDiceNumber);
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
