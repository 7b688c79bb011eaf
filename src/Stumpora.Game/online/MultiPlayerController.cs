using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

/// <summary>
/// The event protocol of an online match, one per match scene: one send per kind of event,
/// every received event checked and handed to the controller that applies it, the opening
/// handshake, the state both devices compare after every ball, and the reachability watch.
/// The numbered, acknowledged delivery itself is the room's <see cref="RoomEventChannel"/>.
/// </summary>
public sealed partial class MultiPlayerController : Behaviour, IMatchNetwork
{
    [Resolved] private Platform.Analytics.IAnalyticsChannel? _analyticsChannel { get; set; }
    [Resolved] private Platform.Analytics.AnalyticsController? _analyticsController { get; set; }
    [Resolved] private DataManagerScriptable _dataManagerScriptable { get; set; } = null!;
    [Resolved] private PlayerManager _playerManager { get; set; } = null!;
    [Resolved] private UIController? _uiController { get; set; }

    public const float ReachabilityCheckSeconds = 2f;

    [Resolved] public GameManager gameManager = null!;

    public bool isReachable { get; private set; } = true;
    public string nickNameOpponent { get; private set; } = "";
    public string opponentUserIDFB { get; private set; } = "";

    /// <summary>The diagnostic status line.</summary>
    public string playerStatus { get; private set; } = "";

    // The room's connection controller, or in a replay the record standing in for it.
    [Resolved] private IMatchRoom _launcher { get; set; } = null!;
    [Resolved] private Platform.Backend.BackendClient? _backend { get; set; }
    [Resolved] private Engine.Scenes.MainLoopQueue? _loop { get; set; }
    [Resolved] private Account.ReplayStore? _replays { get; set; }
    [Resolved] private NetworkReachability? _reachability { get; set; }
    [Resolved] private RematchOffer? _rematch { get; set; }
    [Resolved] private OpponentMute? _mute { get; set; }

    /// <summary>This device's player number and the opponent's, fixed by the room; 0 while the room waits for a friend.</summary>
    public int LocalPlayerNo { get; private set; }

    public int RemotePlayerNo => LocalPlayerNo == 0 ? 0 : 3 - LocalPlayerNo;

    /// <summary>States compared after balls, and how many of them had to be healed (measurements and tests).</summary>
    public int StatesCompared { get; private set; }

    public int StatesHealed { get; private set; }

    private IMatchChannel? Channel => _launcher.MatchChannel;

    // A dropped connection is held and resumed only over a real room; a replay's stand-in has none.
    private Launcher? Live => _launcher as Launcher;

    /// <summary>This online match, while it has no result yet.</summary>
    /// <summary>The match on this scene has its result.</summary>
    internal bool HasResult => _uiController is { result: not null };

    internal GameManager? RunningGame => gameManager is { isAI: false } game && _uiController is { result: null } ? game : null;

    protected override void Awake()
    {
        _launcher.Match = this;
        LocalPlayerNo = _launcher.LocalPlayerNo;
        nickNameOpponent = _dataManagerScriptable.GuestPlayerData.guestPlayer_Name;
        if (LocalPlayerNo != 0)
        {
            // Before the match controller sets the pieces up, so it already knows which piece is whose.
            _playerManager.AssignPlayers(LocalPlayerNo, RemotePlayerNo);
        }
    }

    protected override void Start()
    {
        if (LocalPlayerNo == 0)
        {
            Log.Info("Private room: waiting for the friend to join");
            return;
        }
        gameManager.AssignPlayersValues(LocalPlayerNo, RemotePlayerNo);
        if (gameManager.Recorder is { } recorder)
        {
            recorder.Online(LocalPlayerNo, _launcher.MatchRoomName);
            if (_backend is { } backend && _loop is { } loop)
            {
                recorder.RecordClosed += (record, path) => _ = ReplayUpload.StartAsync(backend, loop, _replays, Log, record, path);
            }
        }
        SendName(gameManager.PlayerData.player_Name);
        if (Channel is RoomEventChannel channel)
        {
            ListenForResumes(channel);
        }
        if (Channel is RoomEventChannel { Resyncing: true })
        {
            StartCoroutine(AskForTheMatch());
        }
        else
        {
            StartGame();
        }
        StartCoroutine(WaitForCheckPlayer());
        if (Host.Presentation && Live is { } live)
        {
            Scene.Add(new ReconnectView(live, this));
        }
    }

    protected override void Update()
    {
        if (Channel is not { } channel)
        {
            return;
        }
        gameManager.timeManager.Hold(Live?.Hold is not null && !gameManager.gameStop);
        if (channel is RoomEventChannel room)
        {
            UpdateResume(room);
        }
        RunDeferred();
        while (!_handedOver && channel.Peek() is { } next && (!NeedsQuiet(next.Code) || Settled(next)) && !WaitsForCard(next))
        {
            _headSince = null;
            gameManager.Recorder?.Add(ReplayStepKind.Event, next.Code, next.Own ? 1 : 0, next.Payload);
            NoteTurn(next);
            Apply(next);
            channel.Applied(next);
        }
    }

    /// <summary>The match-start step: player 1 moves first; player 2 draws the crash points and starts the handshake.</summary>
    public void StartGame()
    {
        gameManager.CheckTurn(1);
        if (LocalPlayerNo == 1)
        {
            gameManager.HandTurn(false);
            return;
        }
        gameManager.HandTurn(true);
        gameManager.SetCrashPoints();
        var crashPoints = gameManager.GetCrashPointsAsSteps().ToArray();
        // This device places its own markers now; the opponent places them from the event.
        gameManager.AssignCrashPointsToClient(crashPoints);
        Send(MatchEventCode.CrashPoints, crashPoints.Cast<object?>().ToArray());
        Send(MatchEventCode.GameStart, new object?[] { null });
        _gameStartSeq = _lastSeqSent;
    }

    public bool IsMasterClient => LocalPlayerNo == 1;

    public string GetNameOfPlayer() => gameManager.PlayerData.player_Name;

    public string GetNameOfOpponent() => nickNameOpponent;

    public void AssignPlayerName(string name) => _launcher.SetNickName(name);

    public void Reconnect() => _launcher.ReConnect();

    /// <summary>Every 2 s: with no network at all the local player loses, once.</summary>
    private IEnumerator WaitForCheckPlayer()
    {
        while (true)
        {
            yield return new WaitForSeconds(ReachabilityCheckSeconds);
            if (!isReachable || _reachability is null || _reachability.IsReachable)
            {
                continue;
            }
            if (LocalPlayerNo is 1 or 2 && _uiController is { result: null })
            {
                gameManager.GameComplete(2, "Lose", "You Lost, Check Your Connection");
                // Should the room still answer, the opponent learns at once that the match is over for us.
                _launcher.LeaveMatchRoom();
            }
            isReachable = false;
        }
    }
}
