namespace Stumpora.Game.Platform.Backend;

/// <summary>A player's public profile.</summary>
public sealed record BackendProfile(string AccountId, string? DisplayName, string? AvatarUrl, string Created, string LastLogin);
