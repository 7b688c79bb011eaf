namespace Stumpora.Server.Backend.Wire;

/// <summary>Entries around a player (the caller when no account is given).</summary>
public sealed record LeaderboardAroundRequest(string? StatisticName, int MaxResultsCount, string? AccountId = null);
