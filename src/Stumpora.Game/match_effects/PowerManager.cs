/*
 * Holds what each side can do with its powers during a match: the counts, the button flags and the
 * cooldown timers. Awake builds the timers and Timer looks them up, so it must run before any
 * press or use. A press, live or replayed by ReplayDriver, enters at PowerButton, which tests the
 * flag, the timer and any lesson lock before calling PlayerPlusone, Shield or PlayerBoomrangPlus.
 * A use that goes through closes the user's buttons, and they stay closed until an Enable method
 * or a lesson opens them.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>The powers of both sides: their per-match counts, their buttons, and every use.</summary>
public sealed partial class PowerManager : Behaviour, IMatchPowers
{
    [Resolved] private Spawned<LightEffect> _strikes { get; set; } = null!;
    /// <summary>
    /// May be null; PowerButton then treats no button as locked, and the scripted lessons are
    /// skipped.
    /// </summary>
    [Resolved] private NewTutorialManager? _newTutorialManager { get; set; }
    [Resolved] private Engine.Storage.StoredSettings _storedSettings { get; set; } = null!;

    public readonly PlayerPowersCount player1 = new();
    public readonly PlayerPowersCount player2 = new();
    /// <summary>
    /// Both ends are 0 until CheckPlayerInRangeSuperPower first runs, and each later check
    /// overwrites them.
    /// </summary>
    public int maxVerticleRangePositive { get; private set; }
    public int maxVerticleRangeNegative { get; private set; }

    /// <summary>Whether side 1's and side 2's power buttons are interactable, with their highlights.</summary>
    public bool player1ButtonsEnabled { get; internal set; }
    public bool player2ButtonsEnabled { get; private set; }

    /// <summary>The cooldowns: side 1 plus one, super power, shield; then side 2 the same.</summary>
    public readonly List<ButtonTimer> buttonTimer = [];

    /// <summary>Uses per side and power in this match (for the designers' reports).</summary>
    public readonly int[,] uses = new int[3, 4];

    [Resolved] private GameManager _game { get; set; } = null!;

    protected override void Awake()
    {
        foreach (var side in new[] { 1, 2 })
        {
            foreach (var power in new[] { Power.PlusOne, Power.SuperPower, Power.Shield })
            {
                var s = side;
                var p = power;
                // The two delegates read the count and the flag each time they are called, so a
                // timer follows later changes without being told.
                buttonTimer.Add(Scene.Add(new ButtonTimer
                {
                    side = side,
                    power = power,
                    powerValue = () => Count(s, p).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    interactable = () => s == 1 ? player1ButtonsEnabled : player2ButtonsEnabled,
                }));
            }
        }
    }

    /// <summary>
    /// First throws when nothing matches, which is the case for every side and power until Awake
    /// has filled the list.
    /// </summary>
    public ButtonTimer Timer(int side, Power power) => buttonTimer.First(b => b.side == side && b.power == power);

    /// <summary>
    /// Any number other than 1 gives side 2, so a wrong side does not fail here.
    /// </summary>
    public PlayerPowersCount Side(int side) => side == 1 ? player1 : player2;

    /// <summary>
    /// A field cannot implement an interface property, so the interface gets its own explicit
    /// getter onto the same object.
    /// </summary>
    PlayerPowersCount IMatchPowers.player1 => player1;

    PlayerPowersCount IMatchPowers.player2 => player2;

    /// <summary>
    /// SuperPower has no case of its own: it falls to the default and reads Boomerang.
    /// </summary>
    public int Count(int side, Power power) => power switch
    {
        Power.PlusOne => Side(side).PlusOne,
        Power.Shield => Side(side).Shield,
        _ => Side(side).Boomerang,
    };

    /// <summary>A side-1 button (mouse or the keys 1, 2, 3): acts when it takes clicks.</summary>
    public void PowerButton(Power power)
    {
        // Recorded before the tests, so refused presses enter the record too, and a replay sends
        // them through the same tests again.
        _game.Recorder?.Add(Protocol.ReplayStepKind.Power, (int)power);
        var lesson = power switch
        {
            Power.PlusOne => TutorialButton.PlusOne,
            Power.Shield => TutorialButton.Shield,
            _ => TutorialButton.CrossKill,
        };
        var tutorial = _newTutorialManager;
        // The && binds tighter than the ||, so the lock is asked about only when a tutorial
        // exists; a closed flag or a blocked timer refuses the press either way.
        if (!player1ButtonsEnabled || !Timer(1, power).parentButtonRaycast || tutorial is not null && tutorial.IsLocked(lesson))
        {
            return;
        }
        // The use methods return nothing, so a drop in the count is the sign that the use went
        // through. From 2 to 1 reports the lesson as done; 2 and still 2 means Allowed refused it.
        var before = Count(1, power);
        switch (power)
        {
            case Power.PlusOne:
                PlayerPlusone();
                break;
            case Power.Shield:
                Shield();
                break;
            default:
                PlayerBoomrangPlus();
                break;
        }
        if (Count(1, power) < before)
        {
            tutorial?.PowerUsed(lesson);
        }
    }

    public void EnablePlayer1PowerButtons()
    {
        Log.Info("timerstarts");
        var settings = _storedSettings;
        player2ButtonsEnabled = false;
        // A missing setting reads as 0 here, so the buttons open as in an ordinary match. In the
        // tutorial the side 1 flag is left as it was, and OpenLessonPowerButtons can raise it.
        if (settings.GetInt(StoredKeys.Tutorial, 0) != 1)
        {
            player1ButtonsEnabled = true;
            return;
        }
        // In the first match the buttons open only as lessons, at the scripted boxes.
        var tutorial = _newTutorialManager;
        // Box and stored die number must both match: box 36 with 3 starts the shield lesson, while
        // box 36 with 0 starts nothing.
        var count = _game.playerManager.player1.currentPlayerPosBox;
        var face = settings.GetInt(StoredKeys.DiceNumber, 0);
        if (count == 38 && face == 0)
        {
            tutorial?.PlusOneTutorial();
        }
        else if (count == 36 && face == 3)
        {
            tutorial?.ShieldTutorial();
        }
        else if (count == 52 && face == 0)
        {
            tutorial?.CrossKillTutorial();
        }
    }

    public void EnablePlayer2PowerButtons()
    {
        // Opening side 2 closes side 1, just as EnablePlayer1PowerButtons closes side 2 even when
        // it opens nothing itself.
        player2ButtonsEnabled = true;
        player1ButtonsEnabled = false;
    }

    /// <summary>A lesson of the first match opens the player's buttons.</summary>
    public void OpenLessonPowerButtons() => player1ButtonsEnabled = true;

    /// <summary>
    /// Closing lowers only the flag; counts and timers keep their state, and PowerButton refuses
    /// side 1 presses from then on.
    /// </summary>
    public void DisablePlayer1PowerButtons() => player1ButtonsEnabled = false;

    public void DisablePlayer2PowerButtons() => player2ButtonsEnabled = false;

    public void DisableAllPowerButtons() => player1ButtonsEnabled = player2ButtonsEnabled = false;

    /// <summary>0 for the numbers 0–10, 21–30, 41–50, 61–70 and 81–90; 1 for every other number.</summary>
    public static int RowNumber(int number) =>
        number is (>= 0 and <= 10) or (>= 21 and <= 30) or (>= 41 and <= 50) or (>= 61 and <= 70) or (>= 81 and <= 90) ? 0 : 1;
}
