using System.Globalization;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

/// <summary>
/// The "MainMenu" scene's hub: the header, the match types, the scene's start and what every part
/// shares (the record, the settings, the click). The panels are classes of their own, added by
/// <see cref="MainMenuScene.Build"/>; the operations callers expect here forward to them.
/// </summary>
public sealed partial class MainMenuManager : Behaviour, IMainMenu
{
    [Resolved] private Platform.Analytics.IAnalyticsChannel? _analyticsChannel { get; set; }
    [Resolved] private Platform.Analytics.AnalyticsController? _analyticsController { get; set; }
    [Resolved] private NetworkReachability? _networkReachability { get; set; }
    [Resolved] private IMenuAccount? _menuAccount { get; set; }
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }

    public const string SceneName = SceneNames.MainMenu;
    public const float HeaderRefreshDelay = 0.5f;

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

    public readonly MenuPanel menuPanel = new("menu");

    [Resolved] internal StoredSettings Settings { get; set; } = null!;

    internal NetworkReachability Reachability = null!;

    public PlayerData Player => dataManagerscriptable.PlayerData;

    protected override void Awake()
    {
        Reachability = _networkReachability ?? new NetworkReachability();
        account = _menuAccount ?? new RecordOnlyMenuAccount(dataManagerscriptable);
        foreach (var _ in gameDataScriptable.MatchSelectionType)
        {
            matchSelectiontype.Add(new MatchSelectionTypes());
        }
    }

    protected override void Start()
    {
        launcher?.ForceDisconnect();
        privateRoom.SetPrivateFlag(false);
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
        Record("MainMenu");
        ads?.ShowInterstitialAds();
        privateRoom.Listen();
        invitations.Listen();
        matchReturn.OfferReturn();
    }

    protected override void Update()
    {
        LivesTimer_T = account.LivesTimerText(Player);
        profilePic = _fbInitializer?.Picture;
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

    /// <summary>Plays the click sound (every control of the menu does).</summary>
    public void Click() => soundManager?.ButtonClicked();

    /// <summary>Records one situation on both analytics channels.</summary>
    internal void Record(string engineName, string? serviceName = null, IReadOnlyDictionary<string, string>? parameters = null) =>
        Analytics.Both(_analyticsChannel, _analyticsController, engineName, serviceName, parameters);
}
