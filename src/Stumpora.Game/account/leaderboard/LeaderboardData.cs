namespace Stumpora.Game.Account;

/// <summary>One leaderboard row as shown: <see cref="rank"/> is 1-based (the back-end's position + 1).</summary>
public sealed class LeaderboardData
{
    public int rank;
    public string DisplayName = "";
    public int score;
    public string avatarURL = "";
    public bool isYourEntry;

    /// <summary>A row known without the back-end (the player record's own wins), to show as the board's rows are shown.</summary>
    public static LeaderboardData Of(int rank, string name, int wins, bool yours) =>
        new() { rank = rank, DisplayName = name, score = wins, isYourEntry = yours };
}
