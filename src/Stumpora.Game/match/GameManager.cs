using System.Numerics;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora.Game.Match;

/// <summary>
/// The hub of the match scene: holds the match's state and sets the match up. The turn flow, the
/// moves, the end of the match, the computer's choices and the online relay are classes of their
/// own; their operations are reached here too, where the rest of the match calls them.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const float CameraAspect = 0.4864865f;

    public bool isAI { get; private set; }
    public bool isPlayerTurn { get; internal set; }
    public bool isPlayerBusy { get; internal set; }
    public bool hasFreeHit;
    public bool ispowertimer { get; internal set; } = true;
    public bool gameStarted;
    public int matchNo { get; private set; }
    public int totalMoves { get; private set; }
    public readonly int life = 3;
    public readonly int score;
    public int coins { get; private set; }
    public int RewindCardLimit = 5;
    public readonly int cardNo;
    public string? currentcrashpointstate;
    public Vector2? currentcrashpointtransform;
    public bool isusingboomerang { get; internal set; }
    public bool isusingoutnot { get; internal set; }
    public string? outOrNotOut { get; internal set; }
    public bool isDroped;
    public Engine.Routines.RoutineHandle? playerReturn;

    /// <summary>The start tiles under the two pieces; they fall away once both have left.</summary>
    public readonly List<StartTile> ExtraTiles = [new(1), new(2)];

    [Resolved] public PlayerManager playerManager = null!;
    [Resolved] public BoardManager boardManager = null!;
    [Resolved] public ScoreManager scoreManager = null!;
    [Resolved] public DiceManager diceManager = null!;
    [Resolved] public TimeManager timeManager = null!;
    [Resolved] public IMatchHeader header = null!;
    [Resolved] public IPowerRewards powerRewards = null!;
    [Resolved] public IMatchPowers powerManager = null!;
    [Resolved] public IMatchCamera zoom = null!;
    [Resolved] public AIManager? aiManager;

    /// <summary>The online event protocol; null against the computer.</summary>
    [Resolved] public IMatchNetwork? Network;
    [Resolved] private TurnFlow turns { get; set; } = null!;
    [Resolved] private MatchMoves moves { get; set; } = null!;
    [Resolved] private MatchEnd end { get; set; } = null!;
    [Resolved] private ComputerChoices computer { get; set; } = null!;
    [Resolved] private MatchRelay relay { get; set; } = null!;
    [Resolved] private IMatchSounds? Sound { get; set; }
    [Resolved] private AnalyticsController? analytics { get; set; }
    [Resolved] private Platform.Analytics.IAnalyticsChannel? _analyticsChannel { get; set; }
    [Resolved] private DataManager? dataManager { get; set; }
    [Resolved] private NewTutorialManager? tutorial { get; set; }
    [Resolved] private MatchFlags flags { get; set; } = null!;
    [Resolved] private StoredSettings settings { get; set; } = null!;
    [Resolved] private DataManagerScriptable _data { get; set; } = null!;
    [Resolved] private GameDataScriptable _gameData { get; set; } = null!;

    /// <summary>The computer's strikes this match and how many took a life (for the designers' reports).</summary>
    public int aiStrikeTries { get; private set; }
    public int aiStrikeHits { get; private set; }

    public void CountComputerStrike(bool hit)
    {
        aiStrikeTries++;
        aiStrikeHits += hit ? 1 : 0;
    }

    /// <summary>Online: whether this device rolls next.</summary>
    public void HandTurn(bool toThisDevice) => isPlayerTurn = toThisDevice;

    /// <summary>Gives the die back: the player may roll again.</summary>
    public void ReleasePlayer() => isPlayerBusy = false;

    /// <summary>A power is being used: its window's timer stops.</summary>
    public void StopPowerTimer() => ispowertimer = false;

    public void StartBoomerang() => isusingboomerang = true;

    /// <summary>The shield's call ("Out" or "NotOut"): anything but "Out" saves the piece.</summary>
    public void CallOutOrNotOut(string? call)
    {
        outOrNotOut = call;
        isusingoutnot = call != "Out";
    }

    public MatchFlags Flags => flags;

    public StoredSettings Settings => settings;

    /// <summary>Records this match for replays; null in a replay, the first-run lesson and a simulation.</summary>
    [Resolved] public MatchRecorder? Recorder { get; private set; }

    /// <summary>The record this scene plays again; null in a match that is played.</summary>
    [Resolved] public ReplayPlayback? Replay { get; private set; }

    public bool gameStop
    {
        get => Flags.gameStop;
        set => Flags.gameStop = value;
    }

    public bool IsPlayerTurn => isPlayerTurn;

    public bool playerBusy => isPlayerBusy;

    public int GetRewindCardValue => cardNo;

    public PlayerData PlayerData => _data.PlayerData;

    public GuestPlayerData GuestPlayerData => _data.GuestPlayerData;

    public MatchSelection MatchType => _gameData.MatchSelectionType[matchNo];

    protected override void Awake()
    {
        isAI = Settings.GetInt(StoredKeys.IsAi, 0) == 1 && !Flags.isPrivateRoom;
        matchNo = Settings.GetInt(StoredKeys.MatchNo, StoredKeys.MatchNoDefault);
        if (matchNo < 0 || matchNo >= _gameData.MatchSelectionType.Count)
        {
            // A stale or hand-edited choice must not break the match: play the default type.
            Log.Warning($"Stored match type {matchNo} does not exist; playing type {StoredKeys.MatchNoDefault}.");
            matchNo = Math.Min(StoredKeys.MatchNoDefault, _gameData.MatchSelectionType.Count - 1);
        }
        gameStop = true;
        Flags.IsFreeHit = false;
    }

    protected override void Start() => SetUp();

    private void SetUp()
    {
        AssignPlayer();
        AssignOvers();
        AssignPowers();
        SetDefaultValuesForScoreBoard();
        Sound?.PlayMusic();
        AssignWinCoins();
        Sound?.StopSfx();
        Flags.IsFreeHit = false;
        RecordEvent("InGame");
    }

    private void AssignPlayer()
    {
        var ownTeam = PlayerData.player_TeamPicId;
        if (isAI)
        {
            header.AssigningPlayerData(PlayerData, GuestPlayerData);
            AssignPlayersTeam(1, ownTeam);
        }
        else if (Network is { IsMasterClient: true } master)
        {
            AssignPlayersTeam(1, ownTeam);
            master.SendTeam(ownTeam);
        }
        else
        {
            Network?.SendTeam(ownTeam);
            AssignPlayersTeam(1, ownTeam);
        }
    }

    private void AssignOvers() => totalMoves = MatchType.MatchOvers;

    private void AssignPowers()
    {
        var type = MatchType;
        Set(powerManager.player1);
        if (isAI)
        {
            Set(powerManager.player2);
        }
        else
        {
            Network?.SendPowerLimits(type.plusOne_Limit, type.superPower_Limit, type.shield_Limit);
        }
        if (Settings.GetInt(StoredKeys.Tutorial, 1) == 1)
        {
            powerManager.player1.Set(1, 1, 1);
        }

        void Set(PlayerPowersCount c) => c.Set(type.plusOne_Limit, type.superPower_Limit, type.shield_Limit);
    }

    private void AssignWinCoins()
    {
        coins = 2 * Settings.GetInt(StoredKeys.Coins, StoredKeys.CoinsDefault);
        header.AssignCoinsWining(coins);
    }

    public void SetDefaultValuesForScoreBoard() => scoreManager.SetDefaultValues(totalMoves * 6, life, score);

    /// <summary>Online: this device's player number and the opponent's.</summary>
    public void AssignPlayersValues(int localPlayer, int remotePlayer)
    {
        playerManager.AssignPlayers(localPlayer, remotePlayer);
        header.AssigningPlayerData(PlayerData, GuestPlayerData);
    }

    /// <summary>Gives a team to a piece: its counters, its mini-map colour, its HUD logo.</summary>
    public void AssignPlayersTeam(int playerNo, int teamNo)
    {
        var logos = header.TeamLogoCount;
        if (isAI)
        {
            int aiTeam;
            do
            {
                aiTeam = Random.Range(0, logos);
            }
            while (aiTeam == teamNo && logos > 1);
            SetTeam(playerManager.player1, teamNo);
            SetTeam(playerManager.player2, aiTeam);
            header.ShowTeamLogo(1, teamNo);
            header.ShowTeamLogo(2, aiTeam);
            return;
        }
        var local = playerManager.localPlayerNo == 2 ? playerManager.player2 : playerManager.player1;
        var remote = ReferenceEquals(local, playerManager.player1) ? playerManager.player2 : playerManager.player1;
        if (playerNo == 1)
        {
            header.ShowTeamLogo(1, teamNo);
            SetTeam(local, teamNo);
        }
        else
        {
            if (teamNo == PlayerData.player_TeamPicId)
            {
                teamNo = Random.Range(0, logos);
            }
            header.ShowTeamLogo(2, teamNo);
            SetTeam(remote, teamNo);
        }
    }

    private void SetTeam(Player piece, int team)
    {
        piece.teamNo = team;
        header.SetTeamCounter(team);
        foreach (var life in piece.layersSprite)
        {
            life.sprite = team;
        }
    }

    internal void RecordEvent(string engineName, string? serviceName = null)
    {
        EngineAnalytics.CustomEvent(_analyticsChannel, engineName);
        analytics?.LogCustomEvent(serviceName ?? engineName);
    }
}
