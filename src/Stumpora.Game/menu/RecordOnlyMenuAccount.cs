using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

/// <summary>
/// The account services before the timers and the back-end are wired: shows what the player record
/// holds (full lives or how many are missing, the player's own wins as the board) and offers no daily reward.
/// </summary>
public sealed class RecordOnlyMenuAccount(DataManagerScriptable data) : IMenuAccount
{
    public const int MaxLives = 5;

    public string LivesTimerText(PlayerData player) =>
        player.playerLife >= MaxLives ? "FULL" : (MaxLives - player.playerLife) + " to refill";

    public bool DailyRewardReady => false;

    public string DailyRewardText => "Tomorrow";

    public void ClaimDailyReward()
    {
    }

    public void FetchLeaderboard(Action<IReadOnlyList<MenuLeaderboardRow>> done)
    {
        var p = data.PlayerData;
        done([new MenuLeaderboardRow(1, p.player_Name, p.totalWins, true)]);
    }

    public void LogOut()
    {
    }
}
