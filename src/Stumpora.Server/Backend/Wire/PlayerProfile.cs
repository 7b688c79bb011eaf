namespace Stumpora.Server.Backend.Wire;

/// <summary>The public part of an account.</summary>
public sealed record PlayerProfile(string AccountId, string? DisplayName, string? AvatarUrl, string Created, string LastLogin);
