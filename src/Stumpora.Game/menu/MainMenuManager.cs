using System.Globalization;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

/// <summary>
/// The "MainMenu" scene's controller: the header, the match types, Play and its checks, the team
/// choice and every panel of the hub. Its state is plain fields; the screen draws them.
/// </summary>
public sealed partial class MainMenuManager : Behaviour, IMainMenu
{
    [Resolved] internal DataManagerServer? DataServer { get; private set; }
    [Resolved] private Platform.Analytics.IAnalyticsChannel? _analyticsChannel { get; set; }
    [Resolved] private Platform.Analytics.AnalyticsController? _analyticsController { get; set; }
    [Resolved] private NetworkReachability? _networkReachability { get; set; }
    [Resolved] private IPrivateRooms? _privateRooms { get; set; }
    [Resolved] private IMenuAccount? _menuAccount { get; set; }
    [Resolved] private Platform.Backend.BackendClient? _backendClient { get; set; }
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }

    public const string SceneName = SceneNames.MainMenu;
    public const float HeaderRefreshDelay = 0.5f;
    public const float TeamNameSeconds = 2f;

    [Resolved] public DataManager? dataManager;
    [Resolved] public DataManagerScriptable dataManagerscriptable = null!;
    [Resolved] public GameDataScriptable gameDataScriptable = null!;
    [Resolved] public SoundManager? soundManager;
    [Resolved] public ILobbyConnection? launcher;

    public IMenuAccount account { get; private set; } = null!;

    [Resolved] public AdsManager? ads;

    public readonly List<MatchSelectionTypes> matchSelectiontype = [];
    public readonly IReadOnlyList<Team> teamImages = Teams.All;

    public string PlayerName_Mainmenu_T { get; private set; } = "";
    public string TotalCoins_Mainmenu_T { get; private set; } = "";
    public string TotalLife_Mainmenu_T { get; private set; } = "";
    public string LivesTimer_T { get; private set; } = "";
    public string playerNameFront { get; private set; } = "";

    /// <summary>The picture from the social login on the profile button and the profile screen; the drawn face without one.</summary>
    public Content.Art.Picture? profilePic;

    /// <summary>The team name shown after a choice, until <see cref="teamNameUntil"/>.</summary>
    public string? teamNameShown;
    public double teamNameUntil { get; private set; }

    public readonly MenuPanel menuPanel = new("menu");
    public readonly MenuPanel internetPanel = new("internet");
    public readonly MenuPanel notEnoughCoinsPanel = new("notEnoughCoins");
    public readonly MenuPanel notEnoughLifePanel = new("notEnoughLife");
    public readonly MenuPanel rewardPanel = new("reward");
    public readonly MenuPanel profilePanel = new("profile");
    public readonly MenuPanel strengthPanel = new("strength");
    public readonly MenuPanel storePanel = new("store");
    public readonly MenuPanel settingPanel = new("settings");
    public readonly MenuPanel logoutPanel = new("logout");
    public readonly MenuPanel mutedPanel = new("muted");
    public readonly MenuPanel creditPanel = new("credits");
    public readonly MenuPanel supportPanel = new("support");
    public readonly MenuPanel leaderboardPanel = new("leaderboard");
    public readonly MenuPanel tournamentPanel = new("tournament");
    public readonly MenuPanel luckyRollPanel = new("luckyRoll");
    public readonly MenuPanel privatePanel = new("private");
    public readonly MenuPanel replaysPanel = new("replays");

    /// <summary>Set when Play hands over to the lobby (tests and tools read it).</summary>
    public bool LobbyRequested { get; private set; }

    [Resolved] internal StoredSettings Settings { get; set; } = null!;

    internal NetworkReachability Reachability = null!;

    public PlayerData Player => dataManagerscriptable.PlayerData;

    public IEnumerable<MenuPanel> Panels =>
    [
        menuPanel, internetPanel, notEnoughCoinsPanel, notEnoughLifePanel, rewardPanel, profilePanel,
        strengthPanel, storePanel, settingPanel, logoutPanel, mutedPanel, creditPanel, supportPanel,
        leaderboardPanel, tournamentPanel, luckyRollPanel, privatePanel, loadingPrivatePanel, invitationPanel, replaysPanel, returnPanel,
    ];

    protected override void Awake()
    {
        Reachability = _networkReachability ?? new NetworkReachability();
        rooms = _privateRooms ?? launcher as IPrivateRooms;
        account = _menuAccount ?? new RecordOnlyMenuAccount(dataManagerscriptable);
        if (_backendClient is not null)
        {
            sendDisplayName ??= new MenuDisplayName(this).Send;
        }
        foreach (var _ in gameDataScriptable.MatchSelectionType)
        {
            matchSelectiontype.Add(new MatchSelectionTypes());
        }
    }

    protected override void Start()
    {
        launcher?.ForceDisconnect();
        ClearPrivateRoomFlag();
        menuPanel.Open(this);

        if (Settings.GetInt(StoredKeys.StartTutorial) != 0)
        {
            Settings.SetInt(StoredKeys.Tutorial, 0);
        }
        else
        {
            Settings.SetInt(StoredKeys.StartTutorial, 1);
            Settings.SetInt(StoredKeys.Tutorial, 1);
        }
        Settings.Save();

        FillMatchTypes();
        LoadPlayerData();
        Scheduler.Delay(this, HeaderRefreshDelay, LoadPlayerData);
        soundManager?.PlayMainMenuMusic();
        soundManager?.StopSoundEffect();
        Analytics.Both(_analyticsChannel, _analyticsController, "MainMenu");
        ads?.ShowInterstitialAds();
        ListenForRoomsAndInvitations();
        OfferReturn();
    }

    protected override void Update()
    {
        if (teamNameShown is not null && Time.Time >= teamNameUntil)
        {
            teamNameShown = null;
        }
        LivesTimer_T = account.LivesTimerText(Player);
        UpdateCredits();
        profilePic = _fbInitializer?.Picture;
        // The no-internet panel goes by itself once the services answer again.
        if (internetPanel.IsOpen && Reachability.IsReachable)
        {
            CloseInternetPanel();
        }
    }

    /// <summary>Whether the first-run tutorial is in force.</summary>
    public bool TutorialOn => Settings.GetInt(StoredKeys.Tutorial) == 1;

    /// <summary>Whether the current login is a guest login (the guest-only offers show).</summary>
    public bool IsGuest => Settings.GetInt(StoredKeys.GuestLogin) == 1;

    private void FillMatchTypes()
    {
        var types = gameDataScriptable.MatchSelectionType;
        for (var i = 0; i < types.Count && i < matchSelectiontype.Count; i++)
        {
            var t = types[i];
            var labels = matchSelectiontype[i];
            labels.matchTypeCoins_T = InsertCommas(t.matchTypeCoins);
            labels.matchWinCoins_T = InsertCommas(t.matchWinCoins);
            labels.MatchOvers = t.MatchOvers.ToString(CultureInfo.InvariantCulture);
            labels.plusOne_Limit = t.plusOne_Limit.ToString(CultureInfo.InvariantCulture);
            labels.shield_Limit_T = t.shield_Limit.ToString(CultureInfo.InvariantCulture);
            labels.superPower_Limit_T = t.superPower_Limit.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Refreshes the header from the live record (after a reward, a purchase, a roll or a timer).</summary>
    public void LoadPlayerData()
    {
        var p = Player;
        PlayerName_Mainmenu_T = p.player_Name;
        playerNameFront = p.player_Name;
        TotalCoins_Mainmenu_T = InsertCommas(p.player_TotalCoins);
        TotalLife_Mainmenu_T = p.playerLife.ToString(CultureInfo.InvariantCulture);
        LivesTimer_T = account.LivesTimerText(p);
    }

    /// <summary>The digits of <paramref name="value"/> with a comma before every group of three from the right.</summary>
    public static string InsertCommas(long value) => NumberFormat.InsertCommas(value);

    /// <summary>Whether the store panel is open (the store retries its pending purchases when it opens).</summary>
    public bool StoreOpen => storePanel.IsOpen;

    /// <summary>"0" before the first match; otherwise wins over matches in percent, two decimals, with "%".</summary>
    public static string WinPercentage(int wins, int matches)
    {
        if (matches < 1)
        {
            return "0";
        }
        var ratio = (float)wins / matches * 100f;
        var rounded = Math.Round((decimal)ratio, 2, MidpointRounding.AwayFromZero);
        return rounded.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void ClearPrivateRoomFlag()
    {
        if (launcher is not null)
        {
            launcher.isPrivateRoom = false;
        }
        if (_matchFlags is { } flags)
        {
            flags.LeavePrivateRoom();
        }
    }

    /// <summary>Plays the click sound (every control of the menu does).</summary>
    public void Click() => soundManager?.ButtonClicked();
}
