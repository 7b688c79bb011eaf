namespace Stumpora.Game.Platform.Backend;

/// <summary>One leaderboard row; Position is 0-based.</summary>
public sealed record BackendLeaderboardEntry(int Position, string AccountId, string? DisplayName, int StatValue, string? AvatarUrl);
