/*
 * Decides whether a chosen match can start, and offers a way on when coins or lives are short.
 * PlayGame stores the choice, then goes to the lobby or opens a panel that tells what is missing.
 * The short panels lead to the store or to the reward panel, from which ShowRewardedVideo starts
 * an advertisement.
 */
using System.Globalization;
using Stumpora.Game.Account;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuManager
{
    public const string LobbySceneName = "LobbyWaiting";
    /// <summary>
    /// The reward panel's summary spells out the same 50 in its text, so change both together.
    /// </summary>
    public const int VideoRewardCoins = 50;

    public string TitleReward { get; private set; } = "";
    public string rewardSummary { get; private set; } = "";

    /// <summary>"heart" or "coin": the reward panel's picture.</summary>
    public string rewardPicture { get; private set; } = "coin";

    /// <summary>Starts a match of match type <paramref name="matchNo"/> (1-based) after the checks.</summary>
    public void PlayGame(int matchNo)
    {
        var types = gameDataScriptable.MatchSelectionType;
        // Callers count from 1 and the list from 0: match 1 is types[0]. The zero-based position
        // is also what gets stored under MatchNo.
        var i = matchNo - 1;
        if (i < 0 || i >= types.Count)
        {
            Log.Warning($"There is no match type {matchNo}.");
            return;
        }
        var type = types[i];
        // Stored before the checks, so the choice stays saved even when the match is then refused.
        Settings.SetInt(StoredKeys.Coins, type.matchTypeCoins);
        Settings.SetInt(StoredKeys.MatchNo, i);
        Settings.Save();
        Click();
        // Drops the private-room mark that JoinFriendsRoom sets, so it does not carry over into
        // this match.
        ClearPrivateRoomFlag();

        var p = Player;
        if (!Reachability.IsReachable)
        {
            internetPanel.Open(this);
        }
        else if (Settings.GetInt(StoredKeys.Tutorial, 1) == 1)
        {
            // A missing key counts as 1, so a new player lands here. The tutorial skips the coin
            // and life checks and does not connect the launcher.
            SetStake(type.matchWinCoins);
            GoToLobby();
            Log.Info("Running Tutorial");
        }
        else if (p.player_TotalCoins >= type.matchTypeCoins && p.playerLife > 0)
        {
            // Passes on the win prize, not the entry price that was just compared with the
            // player's coins.
            SetStake(type.matchWinCoins);
            GoToLobby();
            launcher?.Connect();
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
        // Reported for each valid match type, refused starts included. An entry of 250 gives the
        // name "GameStart coins250".
        Analytics.Both(_analyticsChannel, _analyticsController, "GameStart", "GameStart coins" + coins, new Dictionary<string, string> { ["coins"] = coins });
    }

    private void SetStake(int prize)
    {
        if (launcher is not null)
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
        OnStoreButtonClicked();
    }

    /// <summary>The watch-video buttons of both short panels: to the reward panel.</summary>
    public void NotEnoughWatchVideo()
    {
        // Both short panels share this handler, so it closes both without asking which one was
        // open.
        notEnoughCoinsPanel.Close(this);
        notEnoughLifePanel.Close(this);
        OnRewardedVideoButtonCilcked();
    }

    public void CloseInternetPanel() => internetPanel.Close(this);

    /// <summary>Opens the reward panel with the offer of the moment: a life when out of lives, else coins.</summary>
    public void OnRewardedVideoButtonCilcked()
    {
        Click();
        if (Player.playerLife <= 0)
        {
            rewardPicture = "heart";
            TitleReward = "Free Lifes";
            rewardSummary = "Watch Video To Refill Lifes";
        }
        else
        {
            rewardPicture = "coin";
            TitleReward = "Free Coins";
            rewardSummary = "Watch Video To Get 50 Coins";
        }
        rewardPanel.Open(this);
    }

    public void OnRewardVideoPanelClose() => rewardPanel.Close(this);

    /// <summary>Plays a rewarded video; the reward comes when it completes.</summary>
    public void ShowRewardedVideo()
    {
        Click();
        Analytics.Both(_analyticsChannel, _analyticsController, "RewardVideo");
        // Closed before the check for an ad controller, so the panel goes away even when no video
        // can play.
        rewardPanel.Close(this);
        if (ads is null)
        {
            Log.Warning("No ad controller: the rewarded video cannot play.");
            return;
        }
        ads.ShowRewardedVideo();
    }
}
