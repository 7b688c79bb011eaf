using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

/// <summary>One line of the leaderboard panel.</summary>
public sealed record MenuLeaderboardRow(int Position, string Name, int Wins, bool IsPlayer);

/// <summary>
/// What the main menu shows of the account services: the lives refill timer, the daily reward,
/// the leaderboard and the account's logout. The login controllers answer these once wired.
/// </summary>
public interface IMenuAccount
{
    /// <summary>The text beside the lives in the header ("FULL" or the time to the next life).</summary>
    string LivesTimerText(PlayerData player);

    bool DailyRewardReady { get; }

    /// <summary>The daily reward button's caption (the time left, or "Claim").</summary>
    string DailyRewardText { get; }

    void ClaimDailyReward();

    /// <summary>Opens the account's own leaderboard panel over <paramref name="scene"/>; false when it has none and the menu shows its own.</summary>
    bool OpenLeaderboard(Engine.Scenes.Scene scene) => false;

    /// <summary>Rows for the menu's own board panel; <paramref name="done"/> runs on the main loop.</summary>
    void FetchLeaderboard(Action<IReadOnlyList<MenuLeaderboardRow>> done) => done([]);

    /// <summary>Ends the account's session with the back-end and the social network.</summary>
    void LogOut();
}
