using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>
/// Refills lives (up to 5) by the back-end's clock: one every period, and a catch-up for the time
/// the game was closed. Lives in the main menu; its check runs when the menu starts.
/// </summary>
public sealed class LifeTimer : TimerState
{
    [Resolved] private DataManagerScriptable _dataManagerScriptable { get; set; } = null!;

    public const int MaxLives = 5;
    public const string FullText = "Full";

    [Resolved] private DataManager? _data { get; set; }

    public LifeTimer()
    {
        minutes = 30;
    }

    /// <summary>Called after lives or the display change, so the menu header can refresh.</summary>
    public Action? onHeaderChanged;

    private PlayerData Player => _dataManagerScriptable.PlayerData;

    private string Stored => Settings.GetString(Account.StoredKeys.TimerLife);

    protected override void Start()
    {
        ButtonAvailableCheck();
    }

    /// <summary>The check at main menu start.</summary>
    public void ButtonAvailableCheck()
    {
        var empty = Stored.Length == 0;
        if (Player.playerLife >= MaxLives)
        {
            FullState();
        }
        else
        {
            if (empty)
            {
                Store(Standby);
            }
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
            Store(clock.getCurrentTimeNow());
            Settings.SetInt(Account.StoredKeys.DateLife, today);
            Settings.Save();
            StartCoroutine(configTimerSettings());
            return;
        }
        var order = ServerTimeText.CompareDates(Settings.GetInt(Account.StoredKeys.DateLife), today);
        if (order < 0)
        {
            // A new back-end day: lives are full whatever the time of day.
            Player.Wallet.Change(WalletReason.LifeRefill, new WalletChange(Lives: MaxLives - Player.playerLife), save: RecordSave.None);
            rewardClicked();
        }
        else if (order == 0)
        {
            StartCoroutine(configTimerSettings());
        }
    }

    /// <summary>Set-up of a running period: the catch-up (one life per whole 30 minutes past the first), then the countdown.</summary>
    public IEnumerator configTimerSettings()
    {
        var elapsed = Elapsed(Stored);
        var m = (elapsed.Hours * 60) + elapsed.Minutes + (elapsed.Days * 24 * 60);
        while (Player.playerLife < MaxLives)
        {
            m -= 30;
            if (m <= 0)
            {
                break;
            }
            // Not saved here: the grant that follows saves.
            Player.Wallet.Change(WalletReason.LifeRefill, new WalletChange(Lives: 1), save: RecordSave.None);
            yield return null;
        }
        SetRemaining(elapsed);
        if (elapsed >= endTime)
        {
            timerComplete = true;
            rewardClicked();
        }
        else if (Player.playerLife < MaxLives)
        {
            timerComplete = false;
            timerIsReady = true;
        }
        else
        {
            timerComplete = true;
            rewardClicked();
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
        timerText = $"{left / 60 % 60:00}:{left % 60:00}";
        if (value <= 0)
        {
            timerIsReady = false;
            Log.Info("complete");
            rewardClicked();
        }
    }

    /// <summary>Grants one life and starts the next period from a new clock reading; at 5 lives shows "Full".</summary>
    public void rewardClicked()
    {
        if (Player.playerLife <= MaxLives - 1)
        {
            timerComplete = true;
            Store(Standby);
            StartCoroutine(CheckTime());
            Player.Wallet.Change(WalletReason.LifeRefill, new WalletChange(Lives: 1));
            onHeaderChanged?.Invoke();
        }
        if (Player.playerLife == MaxLives)
        {
            FullState();
        }
    }

    private void FullState()
    {
        ShowFull();
        _data?.SavePlayerData(true);
        onHeaderChanged?.Invoke();
    }

    private void ShowFull()
    {
        timerText = FullText;
        startupdate = false;
        timerIsReady = false;
        timerComplete = true;
        Store("");
    }

    private void Store(string text)
    {
        Settings.SetString(Account.StoredKeys.TimerLife, text);
        Settings.Save();
    }
}
