using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Account;

/// <summary>
/// The back-end's clock for the timers: a reading clears the last value, asks the back-end and
/// waits until the answer is in. One per run; a later copy removes itself.
/// </summary>
public sealed class GlobalTimerManager : Behaviour
{
    [Resolved] private DataManager? _dataManager { get; set; }

    /// <summary>The back-end's date of the last reading, MM/dd/yyyy.</summary>
    public string _currentDate = "";

    /// <summary>The back-end's time of day of the last reading, HH:mm:ss.</summary>
    public string _currentTime = "";

    /// <summary>
    /// The back-end's date and time (MM/dd/yyyy HH:mm:ss), null while a reading waits. Kept on the
    /// run's instance rather than process-wide, so two games in one process keep their own clocks.
    /// </summary>
    public string? GlobalTime { get; set; }

    /// <summary>The first instance of one game's run: each game host keeps its own.</summary>
    public static GlobalTimerManager? sharedInstance(GameHost host) =>
        host.TryGetService<GlobalTimerManager>() is { IsDestroyed: false } timer ? timer : null;

    protected override void Awake()
    {
        if (KeepFirstInstance())
        {
            Host.SetService(this);
        }
    }

    /// <summary>One reading of the back-end clock; the caller waits for the routine to end. It never ends while the back-end is silent.</summary>
    public IEnumerator getTime()
    {
        yield return null;
        GlobalTime = null;
        _dataManager?.GetServerTime();
        yield return new WaitUntil(() => GlobalTime is not null);
        var parts = GlobalTime!.Split(' ');
        _currentDate = parts[0];
        _currentTime = parts.Length > 1 ? parts[1] : "00:00:00";
    }

    /// <summary>The date number of the last reading (month, day and year digits joined).</summary>
    public int getCurrentDateNow() => ServerTimeText.DateNumber(_currentDate);

    public string getCurrentTimeNow() => _currentTime;
}
