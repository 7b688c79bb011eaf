using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Game.Account;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

/// <summary>The private-room panel: a room created with a stake, or joined by its code, through the coins and lives checks.</summary>
public sealed class PrivateRoomFlow : Behaviour
{
    [Resolved] private MainMenuManager menu { get; set; } = null!;
    [Resolved] private MatchStart matchStart { get; set; } = null!;
    [Resolved] private Match.MatchFlags? _matchFlags { get; set; }
    [Resolved] private IPrivateRooms? _privateRooms { get; set; }
    [Resolved] private ILobbyConnection? launcher { get; set; }

    public const double DotsSeconds = 0.5;
    public const string NoRoomService = "Private rooms need the online services.";

    public static readonly IReadOnlyList<string> DotsTexts = ["Connecting.", "Connecting..", "Connecting..."];

    public readonly MenuPanel privatePanel = new("private");
    public readonly MenuPanel loadingPrivatePanel = new("loadingPrivate");

    /// <summary>The match type of a room to be created, 0 to 5.</summary>
    public int BetNo { get; private set; }

    /// <summary>The stake of a room to be created: the entry coins of <see cref="BetNo"/>.</summary>
    public int privateCoins { get; private set; } = 100;

    /// <summary>The code typed in the code field; empty like the field, so Join with nothing typed joins no room.</summary>
    public string privateRoomName { get; private set; } = "";

    public string privateStakeText { get; private set; } = "100";
    public string privatePrizeText { get; private set; } = "200";
    public string loadingDotsText { get; private set; } = "";

    /// <summary>The warning label; empty while hidden.</summary>
    public string privateWarning { get; private set; } = "";

    /// <summary>The room service's private rooms, when the run has one.</summary>
    public IPrivateRooms? rooms;

    private RoutineHandle? _dots;
    private string? _joinWhenConnected;

    protected override void Awake() => rooms = _privateRooms ?? launcher as IPrivateRooms;

    /// <summary>From the menu's start on, the room service's answers reach the panel.</summary>
    internal void Listen()
    {
        if (rooms is not null)
        {
            rooms.ConnectedToMaster += OnRoomsConnected;
            rooms.JoinFailed += OnRoomJoinFailed;
        }
    }

    protected override void OnDestroy()
    {
        if (rooms is not null)
        {
            rooms.ConnectedToMaster -= OnRoomsConnected;
            rooms.JoinFailed -= OnRoomJoinFailed;
        }
    }

    public void OnOpenPrivatePanel()
    {
        menu.Click();
        privateWarning = "";
        privatePanel.Open(this);
        SetPrivateFlag(true);
        ConnectToMaster();
    }

    public void ConnectToMaster()
    {
        var ready = rooms?.CheckConnectionState() ?? false;
        Log.Info("Connection State = " + (ready ? "ConnectedAndReady" : "Disconnected"));
        if (rooms is not null && !ready)
        {
            rooms.Connect();
            ShowPrivateLoading();
        }
    }

    /// <summary>The master server was reached: the panel takes input again.</summary>
    public void CloseLoadingPrivatePanel()
    {
        StopDots();
        loadingPrivatePanel.Hide();
    }

    public void OnClosePrivatePanel()
    {
        _joinWhenConnected = null;
        privatePanel.Close(this);
        SetPrivateFlag(false);
        StopDots();
        loadingPrivatePanel.Hide();
    }

    /// <summary>One match type down (<paramref name="isPos"/>) or up; shows its entry coins as the stake and twice that as the prize.</summary>
    public void PrivateRoomBetChange(bool isPos)
    {
        var types = menu.gameDataScriptable.MatchSelectionType;
        BetNo = Math.Clamp(BetNo + (isPos ? -1 : 1), 0, types.Count - 1);
        var coins = types[BetNo].matchTypeCoins;
        privateStakeText = MainMenuManager.InsertCommas(coins);
        privatePrizeText = MainMenuManager.InsertCommas(coins * 2L);
        privateCoins = coins;
    }

    public void OnEnterRoomName(string name)
    {
        privateRoomName = name;
        privateWarning = "";
    }

    public void CreateRoom()
    {
        menu.Click();
        if (!menu.Reachability.IsReachable)
        {
            matchStart.ShowNoInternet();
            return;
        }
        if (!PrivateStakeAffordable(privateCoins))
        {
            return;
        }
        if (rooms is null)
        {
            ShowErrorWarning(NoRoomService);
            return;
        }
        menu.Settings.SetInt(StoredKeys.Private, 1);
        menu.Settings.SetInt(StoredKeys.MatchNo, BetNo);
        menu.Settings.Save();
        // The connection controller sets the room's stake key itself, the same way for private and
        // random rooms, so that different match types never meet.
        rooms.CreateRoomPrivate(privateCoins, BetNo);
        ShowPrivateLoading();
    }

    public void JoinRoom()
    {
        menu.Click();
        var code = privateRoomName.Trim();
        var types = menu.gameDataScriptable.MatchSelectionType;
        if (code.Length == 0 || !char.IsAsciiDigit(code[^1]) || code[^1] - '0' >= types.Count)
        {
            return;
        }
        var index = code[^1] - '0';
        if (!menu.Reachability.IsReachable)
        {
            matchStart.ShowNoInternet();
            return;
        }
        var coins = types[index].matchTypeCoins;
        if (!PrivateStakeAffordable(coins))
        {
            return;
        }
        if (rooms is null)
        {
            ShowErrorWarning(NoRoomService);
            return;
        }
        SetPrivateFlag(true);
        menu.Settings.SetInt(StoredKeys.MatchNo, index);
        menu.Settings.SetInt(StoredKeys.Coins, coins);
        // The joiner's code panel shows this room's code, not an older one.
        menu.Settings.SetString(StoredKeys.RoomName, code);
        menu.Settings.Save();
        ShowPrivateLoading();
        if (rooms.CheckConnectionState())
        {
            rooms.JoinPrivateRoom(code);
        }
        else
        {
            // An invitation or the command line may come before the connection: join once it is up.
            _joinWhenConnected = code;
            rooms.Connect();
        }
    }

    /// <summary>Opens the private-room panel with the friend's code and joins it, through the panel's checks.</summary>
    public void JoinFriendsRoom(string code)
    {
        privateRoomName = code;
        privateWarning = "";
        privatePanel.Open(this);
        SetPrivateFlag(true);
        JoinRoom();
    }

    /// <summary>Shows the room service's message in the warning label and closes the loading panel.</summary>
    public void ShowErrorWarning(string message)
    {
        privateWarning = message;
        StopDots();
        loadingPrivatePanel.Hide();
    }

    /// <summary>The coins and lives checks of both flows: the short panels, or nothing when both are short.</summary>
    private bool PrivateStakeAffordable(int coins)
    {
        var p = menu.Player;
        if (p.player_TotalCoins < coins)
        {
            if (p.playerLife > 0)
            {
                matchStart.openNotEnoughCoins();
                OnClosePrivatePanel();
            }
            return false;
        }
        if (p.playerLife <= 0)
        {
            matchStart.openNotEnoughLife();
            OnClosePrivatePanel();
            return false;
        }
        return true;
    }

    private void ShowPrivateLoading()
    {
        loadingPrivatePanel.Open(this);
        StopDots();
        _dots = StartCoroutine(Dots());
    }

    private void StopDots()
    {
        StopCoroutine(_dots);
        _dots = null;
    }

    private IEnumerator Dots()
    {
        loadingDotsText = "";
        for (var i = 0; ; i = (i + 1) % DotsTexts.Count)
        {
            yield return new WaitForSecondsRealtime(DotsSeconds);
            loadingDotsText = DotsTexts[i];
        }
    }

    /// <summary>The process-wide private-room flag, on the connection controller and on the match's flags.</summary>
    internal void SetPrivateFlag(bool value)
    {
        if (launcher is not null)
        {
            launcher.isPrivateRoom = value;
        }
        if (_matchFlags is { } flags)
        {
            if (value)
            {
                flags.EnterPrivateRoom();
            }
            else
            {
                flags.LeavePrivateRoom();
            }
        }
    }

    private void OnRoomsConnected()
    {
        if (!privatePanel.IsOpen)
        {
            return;
        }
        if (_joinWhenConnected is { } code)
        {
            _joinWhenConnected = null;
            rooms?.JoinPrivateRoom(code);
            return;
        }
        CloseLoadingPrivatePanel();
    }

    private void OnRoomJoinFailed(string message)
    {
        if (privatePanel.IsOpen)
        {
            ShowErrorWarning(message);
        }
    }
}
