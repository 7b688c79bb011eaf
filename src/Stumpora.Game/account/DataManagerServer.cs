using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Account;

/// <summary>
/// The back-end side of the player record: each operation keeps its completion, sends one
/// request and returns; the answer is handled on the main loop. Lives as long as DataManager.
/// </summary>
public sealed partial class DataManagerServer : Behaviour
{
    [Resolved] private LoginWindow? _loginWindow { get; set; }
    [Resolved] private GlobalTimerManager? _globalTimerManager { get; set; }

    public Action? CallbackPlayerData { get; private set; }
    public Action? CallbackGameData { get; private set; }
    public Action? CallbackGetTime { get; private set; }

    public string PLAYER_DATA = MyConstants.NOT_FOUND;
    public string GAME_DATA = MyConstants.NOT_FOUND;

    /// <summary>The last clock value the back-end gave (UTC), or null before the first answer.</summary>
    public DateTime? ServerDateTime { get; private set; }

    [Resolved] private BackendClient? _backend { get; set; }
    [Resolved] private MainLoopQueue _queue { get; set; } = null!;

    protected override void Awake()
    {
        if (!KeepFirstInstance())
        {
            return;
        }
    }

    /// <summary>The back-end client of this run, or null when the game plays without services.</summary>
    public BackendClient? Backend => _backend;

    /// <summary>Sends the record under "KeyPlayerData"; a failure is only logged (the device copy stays).</summary>
    public void SetPlayerData(string data)
    {
        InOrder(b => b.UpdatePlayerDataAsync(new Dictionary<string, string?> { [MyConstants.KEY_PLAYER_DATA] = data }), BackendResult.Fail, result =>
        {
            if (!result.Success)
            {
                Log.Info(result.ErrorMessage);
                Log.Info(result.ErrorReport);
                if (result.Status == WalletMismatchStatus && _dataManager is { } manager)
                {
                    FetchWallet(manager.SyncWallet);
                }
            }
        });
    }

    /// <summary>Fetches the player's data; the completion runs with PLAYER_DATA set (or "NotFound" on failure).</summary>
    public void GetPlayerData(Action callbackPlayerData)
    {
        CallbackPlayerData = callbackPlayerData;
        Send(b => b.GetPlayerDataAsync(), BackendResult<Dictionary<string, string>>.Fail, result =>
        {
            if (result is { Success: true, Value: { } data })
            {
                if (data.TryGetValue(MyConstants.KEY_PLAYER_DATA, out var record))
                {
                    PLAYER_DATA = record;
                    CallbackPlayerData?.Invoke();
                }
                else
                {
                    // An account that never saved: nothing to apply, go on from the login screen.
                    _loginWindow?.WaitForLoadingScreen();
                }
                return;
            }
            Log.Info(result.ErrorMessage);
            PLAYER_DATA = MyConstants.NOT_FOUND;
            CallbackPlayerData?.Invoke();
        });
    }

    /// <summary>Fetches the title data; GAME_DATA holds "KeyGameData" or "NotFound".</summary>
    public void GetGameData(Action callbackGameData)
    {
        CallbackGameData = callbackGameData;
        Send(b => b.GetTitleDataAsync(), BackendResult<Dictionary<string, string>>.Fail, result =>
        {
            if (result is { Success: true, Value: { } data })
            {
                if (data.Count == 0)
                {
                    Log.Info("No Data Found");
                    GAME_DATA = MyConstants.NOT_FOUND;
                    CallbackGameData?.Invoke();
                }
                else if (data.TryGetValue(MyConstants.KEY_GAME_DATA, out var value))
                {
                    Log.Info("Result: " + value);
                    GAME_DATA = value;
                    CallbackGameData?.Invoke();
                }
                return;
            }
            Log.Info("Title Data Failed To Fetch");
            GAME_DATA = MyConstants.NOT_FOUND;
            CallbackGameData?.Invoke();
        });
    }

    /// <summary>Posts the leaderboard statistic (total wins).</summary>
    public void PostLeaderboardScore(int score)
    {
        InOrder(b => b.UpdatePlayerStatisticsAsync([new BackendStatistic(MyConstants.GLOBAL_LEADERBOARD_SCORE, score)]), BackendResult.Fail, result =>
        {
            if (result.Success)
            {
                Log.Info("User statistics updated");
            }
            else
            {
                Log.Error(result.ErrorReport);
            }
        });
    }

    /// <summary>Asks the back-end's clock; on success sets ServerDateTime, runs the completion, then feeds GlobalTimerManager.</summary>
    public void GetServerTime(Action callback)
    {
        CallbackGetTime = callback;
        Send(b => b.GetServerTimeAsync(), BackendResult<BackendServerTime>.Fail, result =>
        {
            if (result is not { Success: true, Value: { } time } || ServerTimeText.Parse(time.Time) is not { } when)
            {
                // The waiting timers keep waiting; they never fall back to the device clock.
                Log.Info(result.Success ? "Unreadable server time" : result.ErrorMessage);
                CallbackGetTime = null;
                return;
            }
            ServerDateTime = when;
            CallbackGetTime?.Invoke();
            if (_globalTimerManager is { } timers)
            {
                timers.GlobalTime = ServerTimeText.Format(when);
            }
        });
    }

    /// <summary>Runs one call and hands its result to the main loop; without a back-end (or on a fault) the failure form comes back.</summary>
    internal void Send<T>(Func<BackendClient, Task<T>> call, Func<int, string, string, T> fail, Action<T> onMainLoop)
        where T : BackendResult
    {
        const string Message = "Cannot reach the server";
        if (_backend is null)
        {
            onMainLoop(fail(0, Message, "Network: no back-end is configured for this run."));
            return;
        }
        _queue.Continue(call(_backend), task =>
        {
            if (!IsDestroyed)
            {
                onMainLoop(task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : fail(0, Message, "Network: the request failed."));
            }
        });
    }
}
