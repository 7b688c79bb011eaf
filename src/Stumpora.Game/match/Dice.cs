using System.Collections;
using System.Globalization;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>The die on screen: plays the roll, chooses the face by the bias rule, shows and reports it.</summary>
public sealed class Dice : Behaviour
{
    /// <summary>Length of the "Roll" animation; its end reports the value.</summary>
    public float rollAnimationSeconds { get; internal set; } = 0.9f;

    /// <summary>The face objects, named by their values "1" to "6" in index order.</summary>
    public readonly List<DiceFace> dice_Faces =
    [
        new("1"), new("2"), new("3"), new("4"), new("5"), new("6"),
    ];

    public int _diceNumber { get; private set; }

    /// <summary>Opacity of the rolling die image (1 while it rolls, 0 once a face shows).</summary>
    public float imageAlpha { get; private set; } = 1f;

    [Resolved] private DiceManager _manager { get; set; } = null!;
    [Resolved] private GameManager _game { get; set; } = null!;

    private RoutineHandle? _animation;
    private RoutineHandle? _faceChoice;

    // The face chosen for the roll in progress; the choice is settled once its draws have come.
    private int _candidate;
    private bool _faceSettled = true;

    /// <summary>Game time at which the current roll animation started; NaN when none plays.</summary>
    public double RollStartedAt { get; private set; } = double.NaN;

    public bool IsAnimating => _animation is { IsRunning: true };

    /// <summary>The value shown when a face shows, else 0.</summary>
    public int ShownValue => dice_Faces.FindIndex(f => f.visible) + 1;

    public void RollDice()
    {
        if (!_game.gameStop)
        {
            imageAlpha = 1f;
            HideFaces();
            _manager.playDiceSound();
            _game.ZoomOutFromPlayer();
            PlayRollAnimation();
        }
        StopCoroutine(_faceChoice);
        _faceSettled = false;
        _faceChoice = StartCoroutine(FaceChangingCheck());
    }

    public void RollDiceServer(int tempDiceNumber)
    {
        _diceNumber = tempDiceNumber;
        _faceSettled = true;
        imageAlpha = 1f;
        if (_game.gameStop)
        {
            return;
        }
        PlayRollAnimation();
        HideFaces();
        _manager.playDiceSound();
    }

    /// <summary>While a roll waits for its draws from the room, it asks again this often.</summary>
    public const double AskAgainSeconds = 2;

    // The roll being chosen: its player and which of that player's rolls it is.
    private (int Player, int N) _roll;

    private IEnumerator FaceChangingCheck()
    {
        if (_manager.ScriptedFace is { } scripted)
        {
            // The lesson's face is read at the report; the roll draws nothing.
            _candidate = scripted;
            _manager.Ledger.Record(new DiceRoll(_game.currentPlayer(), -1, 0, 0, 0, scripted, Scripted: true));
            SettleFace();
            yield break;
        }
        var player = _game.currentPlayer() == 2 ? 2 : 1;
        _roll = (player, _manager.Ledger.TakeRoll(player));
        _manager.Source?.Request(_roll.Player, _roll.N);
        var askedAt = Time.RealTime;
        while (!TryChooseFace())
        {
            if (Time.RealTime - askedAt >= AskAgainSeconds)
            {
                _manager.Source?.Request(_roll.Player, _roll.N);
                askedAt = Time.RealTime;
            }
            yield return null;
        }
    }

    /// <summary>Chooses the face from the roll's draws once its key is here; false while it is not.</summary>
    private bool TryChooseFace()
    {
        if (_faceSettled)
        {
            return true;
        }
        if (_manager.Ledger.KeyOf(_roll.Player, _roll.N) is not { } key)
        {
            return false;
        }
        var mover = _roll.Player;
        var m = _game.playerManager.PieceOf(mover).currentPlayerPosBox;
        var o = _game.playerManager.PieceOf(3 - mover).currentPlayerPosBox;
        var left = _game.RewindCardLimit;
        _candidate = _manager.Ledger.Choose(mover, _roll.N, key, m, o, left).Face;
        _manager.Ledger.Record(new DiceRoll(mover, _roll.N, m, o, left, _candidate));
        SettleFace();
        return true;
    }

    private void SettleFace()
    {
        _faceSettled = true;
        _diceNumber = _candidate;
        if (_game.isPlayerTurn)
        {
            _manager.notifyServerDiceRolling(_candidate);
        }
    }

    private void PlayRollAnimation()
    {
        StopCoroutine(_animation);
        RollStartedAt = Time.Time;
        _animation = StartCoroutine(RollAnimation());
    }

    private IEnumerator RollAnimation()
    {
        yield return new WaitForSeconds(rollAnimationSeconds);
        // Online the draws come from the room: the die rolls on until they are here.
        while (!_faceSettled && !TryChooseFace())
        {
            yield return null;
        }
        RollStartedAt = double.NaN;
        diceRollComplete();
    }

    /// <summary>The end of the roll animation: reads the face and reports its value.</summary>
    public void diceRollComplete()
    {
        var settings = _game.Settings;
        // Past the end of the lesson's script the die rolls as usual.
        var tutorial = settings.GetInt(StoredKeys.Tutorial, 0) == 1 && _manager.tutorialDiceRollCounts < _manager.tutorialDiceNumbers.Count;
        int index;
        if (tutorial)
        {
            Log.Info("in tutorial");
            settings.SetInt(StoredKeys.DiceNumber, _manager.tutorialDiceNumbers[_manager.tutorialDiceRollCounts]);
            index = settings.GetInt(StoredKeys.DiceNumber, 0);
        }
        else
        {
            if (!TryChooseFace())
            {
                return; // the draws are not here yet; the roll reports when they are
            }
            index = _diceNumber;
            // A replay shows the recorded faces, whatever this die would draw now.
            if (_game.Replay?.NextFace(index) is { } recorded)
            {
                index = recorded;
            }
            _game.Recorder?.Add(Protocol.ReplayStepKind.Roll, _game.playerManager.currentPlayer, index);
        }
        var value = int.Parse(dice_Faces[index].name, CultureInfo.InvariantCulture);
        imageAlpha = 0f;
        HideFaces();
        dice_Faces[value - 1].visible = true;
        _manager.diceRollingComplete(value);
        if (tutorial)
        {
            _manager.tutorialDiceRollCounts++;
        }
    }

    private void HideFaces()
    {
        foreach (var face in dice_Faces)
        {
            face.visible = false;
        }
    }
}
