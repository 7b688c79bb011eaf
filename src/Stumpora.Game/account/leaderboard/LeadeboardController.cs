using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Account;

/// <summary>
/// Fetches the board of "Global Leaderboard Score": the top 20 from position 0 and, when the
/// player is not among them, the player's own row around the player. Answers come back on the
/// main loop; <see cref="Leaderboard"/> shows them.
/// </summary>
public sealed class LeadeboardController : Behaviour
{
    [Resolved] private MyConstants _myConstants { get; set; } = null!;
    [Resolved] private BackendClient? _backendClient { get; set; }
    [Resolved] private MainLoopQueue _mainLoopQueue { get; set; } = null!;

    public const int TopCount = 20;

    public readonly LeaderboardDisplay LeaderboardDisplay = new();

    /// <summary>The rows of the last answer (the top list; the own row outside it is not among them).</summary>
    public List<LeaderboardData> LeaderboardData { get; private set; } = [];

    public bool canShowLeaderboard { get; private set; }
    public bool yourEntryFound { get; private set; }
    public string myPlayFabID { get; private set; } = "";

    private int _fetch;

    /// <summary>The panel that shows this controller's rows, if any.</summary>
    public Leaderboard? Panel { get; set; }

    public LeaderboardState State { get; private set; } = LeaderboardState.Loading;

    /// <summary>The back-end's message for the last failed request ("" otherwise).</summary>
    public string ErrorMessage { get; private set; } = "";

    /// <summary>Back-end requests sent since this controller was made.</summary>
    public int RequestsSent { get; private set; }

    protected override void Start() => myPlayFabID = _myConstants.MY_PLAY_FAB_ID;

    /// <summary>Starts a new fetch (the panel calls it when it opens and on retry); an answer to an earlier one is dropped.</summary>
    public void GetLeaderboard()
    {
        myPlayFabID = _myConstants.MY_PLAY_FAB_ID;
        LeaderboardData = [];
        canShowLeaderboard = false;
        yourEntryFound = false;
        ErrorMessage = "";
        var fetch = ++_fetch;
        SetState(LeaderboardState.Loading);
        Send(fetch, b => b.GetLeaderboardAsync(MyConstants.GLOBAL_LEADERBOARD_SCORE, 0, TopCount), OnGetLeadboard);
    }

    /// <summary>Shows the rows once both answers are in.</summary>
    public void ShowLeadeboard()
    {
        if (!canShowLeaderboard)
        {
            return;
        }
        LeaderboardDisplay.Show(LeaderboardData);
        SetState(LeaderboardData.Count == 0 ? LeaderboardState.Empty : LeaderboardState.Shown);
    }

    private void OnGetLeadboard(List<BackendLeaderboardEntry> entries)
    {
        foreach (var e in entries)
        {
            var row = Row(e);
            yourEntryFound |= row.isYourEntry;
            LeaderboardData.Add(row);
        }
        if (yourEntryFound || myPlayFabID.Length == 0)
        {
            Panel?.SetOwnRow(null, -1);
            canShowLeaderboard = true;
            ShowLeadeboard();
            return;
        }
        GetYourLeaderboardPosition();
    }

    private void GetYourLeaderboardPosition()
    {
        var fetch = _fetch;
        Send(fetch, b => b.GetLeaderboardAroundPlayerAsync(MyConstants.GLOBAL_LEADERBOARD_SCORE, 1, myPlayFabID), entries =>
        {
            var own = entries.FirstOrDefault();
            Panel?.SetOwnRow(own is null ? null : Row(own), own?.Position ?? -1);
            canShowLeaderboard = true;
            ShowLeadeboard();
        });
    }

    private LeaderboardData Row(BackendLeaderboardEntry e) => new()
    {
        rank = e.Position + 1,
        DisplayName = e.DisplayName ?? "",
        score = e.StatValue,
        avatarURL = e.AvatarUrl ?? "",
        isYourEntry = myPlayFabID.Length > 0 && e.AccountId == myPlayFabID,
    };

    private void Send(int fetch, Func<BackendClient, Task<BackendResult<List<BackendLeaderboardEntry>>>> call, Action<List<BackendLeaderboardEntry>> done)
    {
        var backend = _backendClient;
        if (backend is null)
        {
            Fail(fetch, "Cannot reach the server", "Network: no back-end is configured for this run.");
            return;
        }
        RequestsSent++;
        _mainLoopQueue.Continue(call(backend), task =>
        {
            if (IsDestroyed || fetch != _fetch)
            {
                return;
            }
            if (!task.IsCompletedSuccessfully)
            {
                Fail(fetch, "Cannot reach the server", "Network: the request failed.");
            }
            else if (task.GetAwaiter().GetResult() is { Success: true, Value: { } rows })
            {
                done(rows);
            }
            else
            {
                var result = task.GetAwaiter().GetResult();
                Fail(fetch, result.ErrorMessage, result.ErrorReport);
            }
        });
    }

    private void Fail(int fetch, string message, string report)
    {
        if (fetch != _fetch)
        {
            return;
        }
        Log.Error(report);
        ErrorMessage = message;
        LeaderboardDisplay.Show([]);
        SetState(LeaderboardState.Failed);
    }

    private void SetState(LeaderboardState state)
    {
        State = state;
        Panel?.ShowState(state);
    }
}
