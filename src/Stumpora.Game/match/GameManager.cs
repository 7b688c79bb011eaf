using System.Numerics;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora.Game.Match;

/// <summary>
/// The hub of the match scene: sets the match up, carries every turn from the roll to the
/// hand-over, grants free hits, ends the match and books the result.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const float CameraAspect = 0.4864865f;

    public bool isAI;
    public bool isPlayerTurn;
    public bool isPlayerBusy;
    public bool hasFreeHit;
    public bool ispowertimer = true;
    public bool gameStarted;
    public int matchNo;
    public int totalMoves;
    public int life = 3;
    public int score;
    public int coins;
    public int RewindCardLimit = 5;
    public int cardNo;
    public string? currentcrashpointstate;
    public Vector2? currentcrashpointtransform;
    public bool isusingboomerang;
    public bool isusingoutnot;
    public string? outOrNotOut;
    public bool isDroped;
    public Engine.Routines.RoutineHandle? playerReturn;

    /// <summary>The start tiles under the two pieces; they fall away once both have left.</summary>
    public readonly List<StartTile> ExtraTiles = [new(1), new(2)];

    public PlayerManager playerManager = null!;
    public BoardManager boardManager = null!;
    public ScoreManager scoreManager = null!;
    public DiceManager diceManager = null!;
    public TimeManager timeManager = null!;
    public UIController uiController = null!;
    public PowerManager powerManager = null!;
    public Zoom zoom = null!;
    public AIManager? aiManager;

    /// <summary>The online event protocol; null against the computer.</summary>
    public IMatchNetwork? Network;

    private DataManagerScriptable _data = null!;
    private GameDataScriptable _gameData = null!;

    public MatchFlags Flags { get; private set; } = null!;

    public StoredSettings Settings { get; private set; } = null!;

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
        Flags = Host.GetService<MatchFlags>();
        Settings = Host.GetService<StoredSettings>();
        _data = Host.GetService<DataManagerScriptable>();
        _gameData = Host.GetService<GameDataScriptable>();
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

    protected override void Start()
    {
        playerManager = Scene.Find<PlayerManager>()!;
        boardManager = Scene.Find<BoardManager>()!;
        scoreManager = Scene.Find<ScoreManager>()!;
        diceManager = Scene.Find<DiceManager>()!;
        timeManager = Scene.Find<TimeManager>()!;
        uiController = Scene.Find<UIController>()!;
        powerManager = Scene.Find<PowerManager>()!;
        zoom = Scene.Find<Zoom>()!;
        aiManager = Scene.Find<AIManager>();
        Network ??= Scene.Find<IMatchNetwork>();
        SetUp();
    }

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

    private IMatchSounds? Sound => Scene.Find<IMatchSounds>();

    private void AssignPlayer()
    {
        var ownTeam = PlayerData.player_TeamPicId;
        if (isAI)
        {
            uiController.AssigningPlayerData(PlayerData, GuestPlayerData);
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
            powerManager.player1.PlusOne = powerManager.player1.Boomerang = powerManager.player1.Shield = 1;
        }

        void Set(PlayerPowersCount c)
        {
            c.PlusOne = type.plusOne_Limit;
            c.Boomerang = type.superPower_Limit;
            c.Shield = type.shield_Limit;
        }
    }

    private void AssignWinCoins()
    {
        coins = 2 * Settings.GetInt(StoredKeys.Coins, StoredKeys.CoinsDefault);
        uiController.AssignCoinsWining(coins);
    }

    public void SetDefaultValuesForScoreBoard() => scoreManager.SetDefaultValues(totalMoves * 6, life, score);

    /// <summary>Online: this device's player number and the opponent's.</summary>
    public void AssignPlayersValues(int localPlayer, int remotePlayer)
    {
        playerManager.AssignPlayers(localPlayer, remotePlayer);
        uiController.AssigningPlayerData(PlayerData, GuestPlayerData);
    }

    /// <summary>Gives a team to a piece: its counters, its mini-map colour, its HUD logo.</summary>
    public void AssignPlayersTeam(int playerNo, int teamNo)
    {
        var logos = uiController.TeamLogoCount;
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
            uiController.teamLogo1 = teamNo;
            uiController.teamLogo2 = aiTeam;
            return;
        }
        var local = playerManager.localPlayerNo == 2 ? playerManager.player2 : playerManager.player1;
        var remote = ReferenceEquals(local, playerManager.player1) ? playerManager.player2 : playerManager.player1;
        if (playerNo == 1)
        {
            uiController.teamLogo1 = teamNo;
            SetTeam(local, teamNo);
        }
        else
        {
            if (teamNo == PlayerData.player_TeamPicId)
            {
                teamNo = Random.Range(0, logos);
            }
            uiController.teamLogo2 = teamNo;
            SetTeam(remote, teamNo);
        }
    }

    private void SetTeam(Player piece, int team)
    {
        piece.teamNo = team;
        uiController.SetTeamCounter(team);
        foreach (var life in piece.layersSprite)
        {
            life.sprite = team;
        }
    }

    /// <summary>Play starts: the intro closes and the first turn timer runs.</summary>
    public void StartTheGame()
    {
        uiController.HideIntro();
        var privateRoom = Flags.isPrivateRoom;
        gameStop = false;
        Flags.isPrivateRoom = false;
        // In the first match the turn timer waits for the lesson's die tap.
        if ((!isPlayerTurn || isAI) && !TutorialOn)
        {
            timeManager.StartGame();
        }
        gameStarted = true;
        Network?.SendName(PlayerData.player_Name);
        if (!isAI)
        {
            Network?.SendTeam(PlayerData.player_TeamPicId);
        }
        if (privateRoom)
        {
            var stake = coins / 2;
            var p = PlayerData;
            if (p.player_TotalCoins - stake >= 0)
            {
                p.player_TotalCoins -= stake;
            }
            p.totalMatches += 1;
            if (p.playerLife > 0)
            {
                p.playerLife -= 1;
            }
            Scene.Find<DataManager>()?.SavePlayerData(true);
        }
        if (isAI && isPlayerTurn)
        {
            DiceRollInteraction(1);
            OpenPlayerStuff(!TutorialOn);
        }
    }

    internal void RecordEvent(string engineName, string? serviceName = null)
    {
        EngineAnalytics.CustomEvent(Host, engineName);
        Scene.Find<AnalyticsController>()?.LogCustomEvent(serviceName ?? engineName);
    }
}
