namespace Stumpora.Server.Backend.Wire;

/// <summary>Leaderboard rows in rank order.</summary>
public sealed record LeaderboardResult(List<LeaderboardEntry> Entries);
