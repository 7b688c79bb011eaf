using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Game.Account;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuManager
{
    [Resolved] private Match.MatchFlags? _matchFlags { get; set; }

    public const double DotsSeconds = 0.5;
    public const string NoRoomService = "Private rooms need the online services.";

    public static readonly IReadOnlyList<string> DotsTexts = ["Connecting.", "Connecting..", "Connecting..."];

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

    public void OnOpenPrivatePanel()
    {
        Click();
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
        var types = gameDataScriptable.MatchSelectionType;
        BetNo = Math.Clamp(BetNo + (isPos ? -1 : 1), 0, types.Count - 1);
        var coins = types[BetNo].matchTypeCoins;
        privateStakeText = InsertCommas(coins);
        privatePrizeText = InsertCommas(coins * 2L);
        privateCoins = coins;
    }

    public void OnEnterRoomName(string name)
    {
        privateRoomName = name;
        privateWarning = "";
    }

    public void CreateRoom()
    {
        Click();
        if (!Reachability.IsReachable)
        {
            internetPanel.Open(this);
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
        Settings.SetInt(StoredKeys.Private, 1);
        Settings.SetInt(StoredKeys.MatchNo, BetNo);
        Settings.Save();
        // The connection controller sets the room's stake key itself, the same way for private and
        // random rooms, so that different match types never meet.
        rooms.CreateRoomPrivate(privateCoins, BetNo);
        ShowPrivateLoading();
    }

    public void JoinRoom()
    {
        Click();
        var code = privateRoomName.Trim();
        var types = gameDataScriptable.MatchSelectionType;
        if (code.Length == 0 || !char.IsAsciiDigit(code[^1]) || code[^1] - '0' >= types.Count)
        {
            return;
        }
        var index = code[^1] - '0';
        if (!Reachability.IsReachable)
        {
            internetPanel.Open(this);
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
        Settings.SetInt(StoredKeys.MatchNo, index);
        Settings.SetInt(StoredKeys.Coins, coins);
        // The joiner's code panel shows this room's code, not an older one.
        Settings.SetString(StoredKeys.RoomName, code);
        Settings.Save();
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
        var p = Player;
        if (p.player_TotalCoins < coins)
        {
            if (p.playerLife > 0)
            {
                openNotEnoughCoins();
                OnClosePrivatePanel();
            }
            return false;
        }
        if (p.playerLife <= 0)
        {
            openNotEnoughLife();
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

    private void SetPrivateFlag(bool value)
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
