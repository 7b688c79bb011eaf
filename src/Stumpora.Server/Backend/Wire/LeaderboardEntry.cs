namespace Stumpora.Server.Backend.Wire;

/// <summary>One leaderboard row; positions are 0-based.</summary>
public sealed record LeaderboardEntry(int Position, string AccountId, string? DisplayName, int StatValue, string? AvatarUrl);
