namespace Stumpora.Server.Backend.Wire;

/// <summary>A new e-mail account.</summary>
public sealed record RegisterRequest(string? Email, string? Password, string? Username, string? DisplayName = null);
