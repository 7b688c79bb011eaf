using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

/// <summary>The free rewards: the reward panel's rewarded video (a life when out of lives, else coins) and the daily reward.</summary>
public sealed class VideoReward : Behaviour
{
    public const int VideoRewardCoins = 50;

    [Resolved] private MainMenuManager menu { get; set; } = null!;

    public readonly MenuPanel rewardPanel = new("reward");

    public string TitleReward { get; private set; } = "";
    public string rewardSummary { get; private set; } = "";

    /// <summary>"heart" or "coin": the reward panel's picture.</summary>
    public string rewardPicture { get; private set; } = "coin";

    /// <summary>Opens the reward panel with the offer of the moment: a life when out of lives, else coins.</summary>
    public void OnRewardedVideoButtonCilcked()
    {
        menu.Click();
        if (menu.Player.playerLife <= 0)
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
        menu.Click();
        menu.Record("RewardVideo");
        rewardPanel.Close(this);
        if (menu.ads is not { } ads)
        {
            Log.Warning("No ad controller: the rewarded video cannot play.");
            return;
        }
        ads.ShowRewardedVideo();
    }

    /// <summary>The daily reward button.</summary>
    public void DailyRewardClicked()
    {
        menu.Click();
        if (menu.account.DailyRewardReady)
        {
            menu.account.ClaimDailyReward();
            menu.LoadPlayerData();
        }
    }
}
