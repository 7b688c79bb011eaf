using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

/// <summary>
/// The main menu's account services once the back-end is wired: the lives and daily-reward timers
/// of the menu scene, the leaderboard from the back-end, and the account's own logout.
/// </summary>
public sealed class ServicesMenuAccount : IMenuAccount
{
    [Resolved] private LifeTimer? Lives { get; set; }
    [Resolved] private DailyReward? Daily { get; set; }
    [Resolved] private DataManager? Data { get; set; }

    public string LivesTimerText(PlayerData player) =>
        player.playerLife >= LifeTimer.MaxLives ? LifeTimer.FullText : Lives?.timerText is { Length: > 0 } t ? t : "…";

    public bool DailyRewardReady => Daily?.Available ?? false;

    public string DailyRewardText => DailyRewardReady ? "Claim" : Daily?.timerText is { Length: > 0 } t ? t : "…";

    public void ClaimDailyReward() => Daily?.rewardClicked();

    /// <summary>The back-end's board: the top 20 and the player's own row.</summary>
    public bool OpenLeaderboard(Scene menuScene)
    {
        Leaderboard.Open(menuScene);
        return true;
    }

    public void LogOut() => Data?.LogOut();
}
