namespace Stumpora.Server.Backend.Wire;

/// <summary>A new avatar address; empty clears it.</summary>
public sealed record AvatarRequest(string? AvatarUrl);
