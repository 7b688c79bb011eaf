namespace Stumpora.Game.Account;

/// <summary>One leaderboard row as shown: <see cref="rank"/> is 1-based (the back-end's position + 1).</summary>
public sealed class LeaderboardData
{
    public int rank;
    public string DisplayName = "";
    public int score;
    public string avatarURL = "";
    public bool isYourEntry;
}
