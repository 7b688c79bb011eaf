using Stumpora.Engine.UI;

namespace Stumpora.Game.Account;

/// <summary>What the lives and daily-reward timers share: one period, its countdown and its stored start.</summary>
public abstract class TimerState : Engine.Scenes.Behaviour
{
    public const string Standby = "Standby";

    /// <summary>The control whose availability the timer shows (the daily reward's button).</summary>
    public Button? timerButton;

    public int hours;
    public int minutes;
    public readonly int seconds;
    public bool timerComplete;
    public bool timerIsReady;
    public bool startupdate;
    public TimeSpan startTime { get; private set; }
    public TimeSpan endTime { get; private set; }
    public TimeSpan remainingTime;

    /// <summary>Seconds left in the countdown; 1 before the first set-up.</summary>
    public float value = 1;

    /// <summary>The countdown as shown.</summary>
    public string timerText = "";

    [Engine.Scenes.Resolved] protected Engine.Storage.StoredSettings Settings { get; private set; } = null!;
    [Engine.Scenes.Resolved] protected GlobalTimerManager? Clock { get; private set; }

    /// <summary>Elapsed time of day since the stored start, from the last clock reading.</summary>
    protected TimeSpan Elapsed(string stored)
    {
        startTime = ServerTimeText.TimeOfDay(stored) ?? TimeSpan.Zero;
        endTime = new TimeSpan(hours, minutes, seconds);
        var now = ServerTimeText.TimeOfDay(Clock?.getCurrentTimeNow() ?? "") ?? startTime;
        return now - startTime;
    }

    protected void SetRemaining(TimeSpan elapsed)
    {
        remainingTime = endTime - elapsed;
        value = (remainingTime.Hours * 3600) + (remainingTime.Minutes * 60) + remainingTime.Seconds;
    }

    /// <summary>A clock reading, then the update step.</summary>
    protected System.Collections.IEnumerator CheckTime()
    {
        if (Clock is not { } clock)
        {
            yield break;
        }
        yield return clock.getTime();
        updateTime();
    }

    public abstract void updateTime();
}
