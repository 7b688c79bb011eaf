/*
 * Gives the rest of the game one object through which to reach the whole menu, while separate
 * components do the work. Each method passes its arguments straight on, and each property reads
 * the component's current value at the moment of the call, so no copy here can go stale. Only
 * rollButtonInteractable and mainmenuTutorial can also be written, and the value lands in the
 * lucky-roll component. A change in behaviour therefore belongs in the component, and a change of
 * signature has to be made in both places.
 */
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

// The menu's operations and fields where the controls, the other folders and the tools reach them;
// the work is done by the match start, the panels, the private rooms and the lucky roll.
public sealed partial class MainMenuManager
{
    /// <summary>
    /// The components stay private, so outside code depends on the forwarding members and not on
    /// how the work is divided. The null! only quiets the compiler: the forwards work once
    /// [Resolved] has filled these properties, and throw before that.
    /// </summary>
    [Resolved] private MatchStart matchStart { get; set; } = null!;
    [Resolved] private VideoReward reward { get; set; } = null!;
    [Resolved] private TeamChoice team { get; set; } = null!;
    [Resolved] private ProfileScreen profile { get; set; } = null!;
    [Resolved] private MenuStore store { get; set; } = null!;
    [Resolved] private SettingsScreen settings { get; set; } = null!;
    [Resolved] private Standings standings { get; set; } = null!;
    [Resolved] private MenuCredits credits { get; set; } = null!;
    [Resolved] private LuckyRoll luckyRoll { get; set; } = null!;
    [Resolved] private PrivateRoomFlow privateRoom { get; set; } = null!;
    [Resolved] private Invitations invitations { get; set; } = null!;
    [Resolved] private ReplayList replays { get; set; } = null!;
    [Resolved] private MatchReturn matchReturn { get; set; } = null!;

    /// <summary>
    /// Builds a new sequence from the components at each read, so hold on to the panels and not to
    /// the sequence. A new panel must be added here by hand, or code that walks this list will miss
    /// it. Some panels, such as the reward, profile, store and credits ones, have no property of
    /// their own in this class part and are reached from it only through this list.
    /// </summary>
    public IEnumerable<MenuPanel> Panels =>
    [
        menuPanel, matchStart.internetPanel, matchStart.notEnoughCoinsPanel, matchStart.notEnoughLifePanel, reward.rewardPanel, profile.profilePanel,
        store.strengthPanel, store.storePanel, settings.settingPanel, settings.logoutPanel, settings.mutedPanel, credits.creditPanel, credits.supportPanel,
        standings.leaderboardPanel, standings.tournamentPanel, luckyRoll.luckyRollPanel, privateRoom.privatePanel, privateRoom.loadingPrivatePanel,
        invitations.invitationPanel, replays.replaysPanel, matchReturn.returnPanel,
    ];

    // Match types and Play.
    public void PlayGame(int matchNo) => matchStart.PlayGame(matchNo);

    public void openNotEnoughCoins() => matchStart.openNotEnoughCoins();

    public void openNotEnoughLife() => matchStart.openNotEnoughLife();

    public void CloseNotEnoughCoins() => matchStart.CloseNotEnoughCoins();

    public void CloseNotEnoughLife() => matchStart.CloseNotEnoughLife();

    public bool LobbyRequested => matchStart.LobbyRequested;

    /// <summary>
    /// This panel and the two below are also in Panels; the separate properties let a caller name
    /// one without searching the list.
    /// </summary>
    public MenuPanel internetPanel => matchStart.internetPanel;

    public MenuPanel notEnoughCoinsPanel => matchStart.notEnoughCoinsPanel;

    public MenuPanel notEnoughLifePanel => matchStart.notEnoughLifePanel;

    // The reward panel.
    public void OnRewardedVideoButtonCilcked() => reward.OnRewardedVideoButtonCilcked();

    public void OnRewardVideoPanelClose() => reward.OnRewardVideoPanelClose();

    public void ShowRewardedVideo() => reward.ShowRewardedVideo();

    public string TitleReward => reward.TitleReward;

    public string rewardSummary => reward.rewardSummary;

    public string rewardPicture => reward.rewardPicture;

    // Team and profile.
    public void TeamClicked(int value) => team.TeamClicked(value);

    /// <summary>
    /// The type is qualified from the enclosing Stumpora.Game namespace because the Content
    /// namespace is not imported here.
    /// </summary>
    public Content.Team PlayerTeam => team.PlayerTeam;

    public void OnProfileClicked() => profile.OnProfileClicked();

    public void OnProfilePanelClose() => profile.OnProfilePanelClose();

    public void NameChange(string value) => profile.NameChange(value);

    /// <summary>
    /// Static, like the method it calls, so it can be used without a menu instance or any resolved
    /// component.
    /// </summary>
    public static string WinPercentage(int wins, int matches) => ProfileScreen.WinPercentage(wins, matches);

    public string plusoneText => profile.plusoneText;

    public string shieldText => profile.shieldText;

    public string superPower => profile.superPower;

    public string profileName => profile.profileName;

    public bool nameErrorShown => profile.nameErrorShown;

    public string nameErrorText => profile.nameErrorText;

    // Strength and store.
    public void OnStrengthButtonClicked() => store.OnStrengthButtonClicked();

    public void OnstrengthPanelClose() => store.OnstrengthPanelClose();

    /// <summary>
    /// This text and the two below come from the store component, while plusoneText, shieldText and
    /// superPower come from the profile. The names differ by little, but the two sets are held
    /// apart and need not agree at a given moment.
    /// </summary>
    public string plusOneT => store.plusOneT;

    public string shieldT => store.shieldT;

    public string superPowerT => store.superPowerT;

    public void OnStoreButtonClicked() => store.OnStoreButtonClicked();

    public void OnStorePanelClose() => store.OnStorePanelClose();

    /// <summary>Whether the store panel is open (the store retries its pending purchases when it opens).</summary>
    public bool StoreOpen => store.StoreOpen;

    // Settings, logout and the web links.
    public void OnSettingButtonClicked() => settings.OnSettingButtonClicked();

    public void OnSettingPanelClose() => settings.OnSettingPanelClose();

    public void LogOutPanelOpen() => settings.LogOutPanelOpen();

    public void CloseLogoutPanel() => settings.CloseLogoutPanel();

    public void LogOut() => settings.LogOut();

    /// <summary>
    /// Exposes the panel itself, so a holder can act on it directly and bypass the open and close
    /// methods above.
    /// </summary>
    public MenuPanel settingPanel => settings.settingPanel;

    public MenuPanel logoutPanel => settings.logoutPanel;

    public void OpenMutedPanel() => settings.OpenMutedPanel();

    public MenuPanel mutedPanel => settings.mutedPanel;

    public void PreorderLink() => settings.PreorderLink();

    public void OpenPrivacyPolicy() => settings.OpenPrivacyPolicy();

    // Credits and support.
    public void OpenCreditPanel() => credits.OpenCreditPanel();

    public void StopRoutineCredits() => credits.StopRoutineCredits();

    public void OnDragEnded() => credits.OnDragEnded();

    public void CloseCreditpanel() => credits.CloseCreditpanel();

    public float contentmove => credits.contentmove;

    public bool iscontentmove => credits.iscontentmove;

    public void OpenSupportPanel() => credits.OpenSupportPanel();

    public void CloseSupportPanel() => credits.CloseSupportPanel();

    // Leaderboard and tournament.
    public void LeaderboardOpen() => standings.LeaderboardOpen();

    public void LeaderboardClose() => standings.LeaderboardClose();

    public void OnOpenTournamnetPanel() => standings.OnOpenTournamnetPanel();

    public void OnCloseTournamentPanel() => standings.OnCloseTournamentPanel();

    public MenuPanel leaderboardPanel => standings.leaderboardPanel;

    public MenuPanel tournamentPanel => standings.tournamentPanel;

    // The lucky roll.
    public void luckyRollMainButtonClicked() => luckyRoll.luckyRollMainButtonClicked();

    public void OnRollButtonClick() => luckyRoll.OnRollButtonClick();

    public void OnLuckyRollPanelClose() => luckyRoll.OnLuckyRollPanelClose();

    /// <summary>
    /// MainMenuAnimComplete calls this once the face is drawn. It expects an outcome id from
    /// LuckyRollFaces.Ids, not the face's position in that list.
    /// </summary>
    public void OnLuckyRollComplete(string rollnumber) => luckyRoll.OnLuckyRollComplete(rollnumber);

    public MenuPanel luckyRollPanel => luckyRoll.luckyRollPanel;

    /// <summary>
    /// Reads and writes the one flag held by the lucky roll. MainMenuAnimComplete sets that same
    /// flag to true after outcome "5", so a value written here can be replaced when a roll ends.
    /// </summary>
    public bool rollButtonInteractable
    {
        get => luckyRoll.rollButtonInteractable;
        set => luckyRoll.rollButtonInteractable = value;
    }

    /// <summary>
    /// Read-only here. MainMenuAnimComplete turns it back on as the last step of its sequence,
    /// after the prize has been shown.
    /// </summary>
    public bool crossButtonLuckyRoll => luckyRoll.crossButtonLuckyRoll;

    public bool mainDiceImage => luckyRoll.mainDiceImage;

    /// <summary>
    /// Goes false as soon as a face is drawn, while mainDiceImage returns only after the prize has
    /// been shown for three seconds; between the two, the drawn face is on view.
    /// </summary>
    public bool diceRollAnimImage => luckyRoll.diceRollAnimImage;

    /// <summary>
    /// A position in LuckyRollFaces.Ids, or -1 for no face, so check for -1 before using it as an
    /// index.
    /// </summary>
    public int luckyDiceFaceShown => luckyRoll.luckyDiceFaceShown;

    /// <summary>
    /// True from the end of the glow until the prize has been shown: a wait of 0.1 seconds before
    /// the draw, then 3 seconds after it.
    /// </summary>
    public bool luckyRollCompleteParticle => luckyRoll.luckyRollCompleteParticle;

    public bool CoinsParticle => luckyRoll.CoinsParticle;

    /// <summary>
    /// NaN while no roll runs. Test it with double.IsNaN, since NaN equals nothing, itself
    /// included. MainMenuAnimComplete sets it back to NaN once 1.6 seconds have passed, so that one
    /// roll ends only once.
    /// </summary>
    public double luckyrollAnimatorsStartedAt => luckyRoll.luckyrollAnimatorsStartedAt;

    /// <summary>The steps of the first-run tutorial ("LuckyRoll", "Roll", "Close"); the tutorial wires it.</summary>
    public Action<string>? mainmenuTutorial
    {
        get => luckyRoll.mainmenuTutorial;
        // Plain assignment replaces the handler already wired; += on this property reads, combines
        // and writes back, and so keeps it.
        set => luckyRoll.mainmenuTutorial = value;
    }

    // Private rooms.
    public void OnOpenPrivatePanel() => privateRoom.OnOpenPrivatePanel();

    public void OnClosePrivatePanel() => privateRoom.OnClosePrivatePanel();

    public void PrivateRoomBetChange(bool isPos) => privateRoom.PrivateRoomBetChange(isPos);

    public void CreateRoom() => privateRoom.CreateRoom();

    /// <summary>
    /// Takes no room code, so the private-room component must already hold it when this is called.
    /// </summary>
    public void JoinRoom() => privateRoom.JoinRoom();

    public void OnEnterRoomName(string name) => privateRoom.OnEnterRoomName(name);

    public void ConnectToMaster() => privateRoom.ConnectToMaster();

    public int BetNo => privateRoom.BetNo;

    public int privateCoins => privateRoom.privateCoins;

    public string privateRoomName => privateRoom.privateRoomName;

    public MenuPanel privatePanel => privateRoom.privatePanel;

    public MenuPanel loadingPrivatePanel => privateRoom.loadingPrivatePanel;

    public string privateStakeText => privateRoom.privateStakeText;

    public string privatePrizeText => privateRoom.privatePrizeText;

    public string privateWarning => privateRoom.privateWarning;

    public string loadingDotsText => privateRoom.loadingDotsText;

    // Invitations.
    public MenuPanel invitationPanel => invitations.invitationPanel;

    /// <summary>
    /// Only the panel and its two texts are forwarded in this group; answering the invitation is
    /// not.
    /// </summary>
    public string invitationStake => invitations.invitationStake;

    public string invitationFrom => invitations.invitationFrom;

    // Replays.
    public void OpenReplaysPanel() => replays.OpenReplaysPanel();

    public MenuPanel replaysPanel => replays.replaysPanel;

    public IReadOnlyList<Protocol.MatchReplay> replayRows => replays.replayRows;

    /// <summary>
    /// The caller passes the present time in UTC, so the same replay and time can be described
    /// again without reading the clock.
    /// </summary>
    public static (string When, string Who, string Result) DescribeReplay(Protocol.MatchReplay r, DateTime nowUtc) => ReplayList.DescribeReplay(r, nowUtc);

    // The way back into an online match.
    public void OfferReturn() => matchReturn.OfferReturn();

    public void ShowReturnOffer() => matchReturn.ShowReturnOffer();

    public void OnReturnToMatch() => matchReturn.OnReturnToMatch();

    public MenuPanel returnPanel => matchReturn.returnPanel;

    public string returnStatus => matchReturn.returnStatus;
}
