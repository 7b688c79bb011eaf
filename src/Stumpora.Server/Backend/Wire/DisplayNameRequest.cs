namespace Stumpora.Server.Backend.Wire;

/// <summary>A new display name.</summary>
public sealed record DisplayNameRequest(string? DisplayName);
