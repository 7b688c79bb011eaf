namespace Stumpora.Server.Backend.Wire;

/// <summary>Whose public profile to read.</summary>
public sealed record ProfileRequest(string? AccountId);
