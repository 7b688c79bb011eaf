using System.Globalization;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

/// <summary>Play on a match type: its checks, the stake, the way to the lobby, and the panels when coins, lives or the network are short.</summary>
public sealed class MatchStart : Behaviour
{
    public const string LobbySceneName = "LobbyWaiting";

    [Resolved] private MainMenuManager menu { get; set; } = null!;
    [Resolved] private PrivateRoomFlow privateRoom { get; set; } = null!;
    [Resolved] private MenuStore store { get; set; } = null!;
    [Resolved] private VideoReward reward { get; set; } = null!;

    public readonly MenuPanel internetPanel = new("internet");
    public readonly MenuPanel notEnoughCoinsPanel = new("notEnoughCoins");
    public readonly MenuPanel notEnoughLifePanel = new("notEnoughLife");

    /// <summary>Set when Play hands over to the lobby (tests and tools read it).</summary>
    public bool LobbyRequested { get; private set; }

    protected override void Update()
    {
        // The no-internet panel goes by itself once the services answer again.
        if (internetPanel.IsOpen && menu.Reachability.IsReachable)
        {
            CloseInternetPanel();
        }
    }

    /// <summary>Starts a match of match type <paramref name="matchNo"/> (1-based) after the checks.</summary>
    public void PlayGame(int matchNo)
    {
        var types = menu.gameDataScriptable.MatchSelectionType;
        var i = matchNo - 1;
        if (i < 0 || i >= types.Count)
        {
            Log.Warning($"There is no match type {matchNo}.");
            return;
        }
        var type = types[i];
        var settings = menu.Settings;
        settings.SetInt(StoredKeys.Coins, type.matchTypeCoins);
        settings.SetInt(StoredKeys.MatchNo, i);
        settings.Save();
        menu.Click();
        privateRoom.SetPrivateFlag(false);

        var p = menu.Player;
        if (!menu.Reachability.IsReachable)
        {
            internetPanel.Open(this);
        }
        else if (settings.GetInt(StoredKeys.Tutorial, 1) == 1)
        {
            SetStake(type.matchWinCoins);
            GoToLobby();
            Log.Info("Running Tutorial");
        }
        else if (p.player_TotalCoins >= type.matchTypeCoins && p.playerLife > 0)
        {
            SetStake(type.matchWinCoins);
            GoToLobby();
            menu.launcher?.Connect();
        }
        else if (p.player_TotalCoins < type.matchTypeCoins && p.playerLife > 0)
        {
            openNotEnoughCoins();
        }
        else if (p.player_TotalCoins >= type.matchTypeCoins)
        {
            openNotEnoughLife();
        }

        var coins = type.matchTypeCoins.ToString(CultureInfo.InvariantCulture);
        menu.Record("GameStart", "GameStart coins" + coins, new Dictionary<string, string> { ["coins"] = coins });
    }

    private void SetStake(int prize)
    {
        if (menu.launcher is { } launcher)
        {
            launcher.coinLimits = prize.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void GoToLobby()
    {
        LobbyRequested = true;
        Host.LoadScene(LobbySceneName);
    }

    public void openNotEnoughCoins() => notEnoughCoinsPanel.Open(this);

    public void openNotEnoughLife() => notEnoughLifePanel.Open(this);

    public void CloseNotEnoughCoins() => notEnoughCoinsPanel.Close(this);

    public void CloseNotEnoughLife() => notEnoughLifePanel.Close(this);

    /// <summary>The coins panel's buy button: to the store.</summary>
    public void NotEnoughCoinsBuy()
    {
        notEnoughCoinsPanel.Close(this);
        store.OnStoreButtonClicked();
    }

    /// <summary>The watch-video buttons of both short panels: to the reward panel.</summary>
    public void NotEnoughWatchVideo()
    {
        notEnoughCoinsPanel.Close(this);
        notEnoughLifePanel.Close(this);
        reward.OnRewardedVideoButtonCilcked();
    }

    /// <summary>Opens the no-internet panel (a flow that needs the services found none).</summary>
    public void ShowNoInternet() => internetPanel.Open(this);

    public void CloseInternetPanel() => internetPanel.Close(this);
}
