namespace Stumpora.Game.Account;

/// <summary>What the leaderboard panel is showing.</summary>
public enum LeaderboardState
{
    Loading,
    Shown,
    Empty,
    Failed,
}
