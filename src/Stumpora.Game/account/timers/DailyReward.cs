using System.Collections;
using Stumpora.Engine.UI;

namespace Stumpora.Game.Account;

/// <summary>
/// Makes the daily reward control available again a period after it was claimed, by the
/// back-end's clock; a new back-end day makes it available at once. The control's own handler
/// grants the reward and calls <see cref="rewardClicked"/>.
/// </summary>
public sealed class DailyReward : TimerState
{
    /// <summary>Shown while the reward is available.</summary>
    public UiElement? notificationStar;

    public DailyReward()
    {
        hours = 24;
    }

    /// <summary>Whether the reward can be claimed now.</summary>
    public bool Available { get; private set; }

    private string Stored => Settings.GetString(StoredKeys.Timer);

    protected override void Start() => ButtonAvailableCheck();

    /// <summary>The check each time the reward becomes active (the menu calls it when it shows the control again).</summary>
    public void ButtonAvailableCheck()
    {
        if (Stored.Length == 0)
        {
            MakeAvailable();
        }
        else
        {
            MakeUnavailable();
            StartCoroutine(CheckTime());
        }
        startupdate = true;
    }

    public override void updateTime()
    {
        var stored = Stored;
        if (stored.Length == 0 || Clock is not { } clock)
        {
            return;
        }
        var today = clock.getCurrentDateNow();
        if (stored == Standby)
        {
            Settings.SetString(StoredKeys.Timer, clock.getCurrentTimeNow());
            Settings.SetInt(StoredKeys.Date, today);
            Settings.Save();
            configTimerSettings();
            return;
        }
        var order = ServerTimeText.CompareDates(Settings.GetInt(StoredKeys.Date), today);
        if (order < 0)
        {
            timerComplete = true;
            timerIsReady = false;
            MakeAvailable();
        }
        else if (order == 0)
        {
            configTimerSettings();
        }
    }

    public void configTimerSettings()
    {
        var elapsed = Elapsed(Stored);
        SetRemaining(elapsed);
        if (elapsed >= endTime)
        {
            timerComplete = true;
            timerIsReady = false;
            MakeAvailable();
        }
        else
        {
            MakeUnavailable();
            timerComplete = false;
            timerIsReady = true;
        }
    }

    protected override void Update()
    {
        if (!startupdate || !timerIsReady || Stored.Length == 0)
        {
            return;
        }
        value -= Time.DeltaTime;
        var left = Math.Max(0, (int)value);
        timerText = $"{left / 3600:00}:{left / 60 % 60:00}:{left % 60:00}";
        if (value <= 0)
        {
            timerIsReady = false;
            Log.Info("complete");
            StartCoroutine(validateTime());
        }
    }

    /// <summary>Starts a new waiting period from the back-end's time.</summary>
    public void rewardClicked()
    {
        Settings.SetString(StoredKeys.Timer, Standby);
        Settings.Save();
        MakeUnavailable();
        StartCoroutine(CheckTime());
    }

    private IEnumerator validateTime()
    {
        yield return CheckTime();
        timerComplete = true;
    }

    private void MakeAvailable()
    {
        Available = true;
        timerText = "";
        if (timerButton is not null)
        {
            timerButton.interactable = true;
        }
        notificationStar?.SetActive(true);
    }

    private void MakeUnavailable()
    {
        Available = false;
        if (timerButton is not null)
        {
            timerButton.interactable = false;
        }
        notificationStar?.SetActive(false);
    }
}
