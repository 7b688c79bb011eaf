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
    public float rollAnimationSeconds = 0.9f;

    /// <summary>The face objects, named by their values "1" to "6" in index order.</summary>
    public readonly List<DiceFace> dice_Faces =
    [
        new("1"), new("2"), new("3"), new("4"), new("5"), new("6"),
    ];

    public int _diceNumber;

    /// <summary>Opacity of the rolling die image (1 while it rolls, 0 once a face shows).</summary>
    public float imageAlpha = 1f;

    [Resolved] private DiceManager _manager { get; set; } = null!;
    [Resolved] private GameManager _game { get; set; } = null!;

    private RoutineHandle? _animation;
    private RoutineHandle? _faceChoice;

    // The face being tested by the choice; the choice is settled once it stands.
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

    private IEnumerator FaceChangingCheck()
    {
        _candidate = Random.Range(0, dice_Faces.Count);
        while (_game.playerCrashCheckProbablity(_candidate + 1))
        {
            _candidate = Redraw();
            yield return null;
        }
        SettleFace();
    }

    // A redraw never gives the six: index 5 becomes 4.
    private int Redraw()
    {
        var i = Random.Range(0, dice_Faces.Count);
        return i == 5 ? 4 : i;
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

    /// <summary>
    /// The roll ends before the choice has found a face that stands (a long run of refusals):
    /// the remaining redraws happen now, so the report never reads the previous roll's face.
    /// </summary>
    private void FinishFaceChoice()
    {
        if (_faceSettled)
        {
            return;
        }
        StopCoroutine(_faceChoice);
        while (_game.playerCrashCheckProbablity(_candidate + 1))
        {
            _candidate = Redraw();
        }
        SettleFace();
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
            FinishFaceChoice();
            index = _diceNumber;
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
