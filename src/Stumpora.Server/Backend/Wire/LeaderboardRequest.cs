namespace Stumpora.Server.Backend.Wire;

/// <summary>A page of a leaderboard from a 0-based position.</summary>
public sealed record LeaderboardRequest(string? StatisticName, int StartPosition, int MaxResultsCount);
