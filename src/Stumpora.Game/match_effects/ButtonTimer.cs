using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>The cooldown of one power button: a countdown in whole seconds and a draining overlay.</summary>
public sealed class ButtonTimer : Behaviour
{
    [Resolved] private Engine.Storage.StoredSettings _storedSettings { get; set; } = null!;

    public const float TutorialSeconds = 3f;

    public Power power;
    public int side;

    /// <summary>Cooldown length in seconds (scene data); counts down while a cooldown runs.</summary>
    public float duration { get; private set; } = 8f;
    public float imageDuration { get; internal set; }

    /// <summary>The countdown text, and whether it shows.</summary>
    public string buttonTimerText { get; private set; } = "";
    public bool timerTextVisible { get; private set; }

    /// <summary>Fill of the cooldown overlay (1 full, 0 gone), and whether it shows.</summary>
    public float powerImage { get; private set; }
    public bool powerImageVisible { get; private set; }

    /// <summary>The button takes clicks only while this is set.</summary>
    public bool parentButtonRaycast { get; private set; } = true;

    /// <summary>The button's icon (its first child) is shown.</summary>
    public bool firstChildVisible { get; private set; } = true;

    public bool CoolDownTime
    {
        get => _coolDown;
        private set
        {
            _coolDown = value;
            // Its update only counts a cooldown down.
            Idle = !value;
        }
    }

    private bool _coolDown;

    /// <summary>The count text of this button's power, as the HUD shows it.</summary>
    public Func<string> powerValue = () => "0";

    /// <summary>Whether the button is interactable (its power window is open).</summary>
    public Func<bool> interactable = () => true;

    [Resolved] private MatchFlags _flags { get; set; } = null!;

    protected override void Awake()
    {
        Idle = !CoolDownTime;
        if (_storedSettings.GetInt(Account.StoredKeys.Tutorial, 0) == 1)
        {
            duration = TutorialSeconds;
        }
        imageDuration = duration;
        _flags.ClosePowers();
    }

    public void StartTimer()
    {
        if (powerValue() == "0" || !_flags.OpenButtonTimer)
        {
            return;
        }
        timerTextVisible = true;
        parentButtonRaycast = false;
        duration = imageDuration;
        powerImage = 1f;
        powerImageVisible = true;
        CoolDownTime = true;
        firstChildVisible = false;
        _shownSeconds = Seconds(duration);
        buttonTimerText = _shownSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds shown for a remaining time: modulo 60, halves to even.</summary>
    public static int Seconds(float remaining) => (int)Math.Round(remaining % 60f, MidpointRounding.ToEven);

    // Its update follows its own cooldown alone.
    protected override bool DueCoversReactions => true;

    // The cooldown ends when its whole seconds round to 0 (at half a second left) or its overlay has drained.
    protected override double SecondsToDue() =>
        CoolDownTime ? Time.RealSecondsUntil(Time.Time + Math.Min(duration - 0.5, powerImage * imageDuration)) : double.PositiveInfinity;

    protected override void Update()
    {
        if (!CoolDownTime)
        {
            return;
        }
        var dt = Time.DeltaTime;
        duration -= dt;
        var a = Seconds(duration);
        powerImage = Math.Max(0, powerImage - (dt / imageDuration));
        if (powerImage == 0 || a <= 0)
        {
            parentButtonRaycast = true;
            timerTextVisible = false;
            CoolDownTime = false;
            powerImageVisible = false;
            firstChildVisible = interactable();
            return;
        }
        firstChildVisible = false;
        // The text changes once a second; the frames between keep it.
        if (a != _shownSeconds)
        {
            _shownSeconds = a;
            buttonTimerText = a.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private int _shownSeconds = int.MinValue;
}
