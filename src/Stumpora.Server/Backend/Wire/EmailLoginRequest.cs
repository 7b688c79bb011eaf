namespace Stumpora.Server.Backend.Wire;

/// <summary>A sign-in with e-mail and password.</summary>
public sealed record EmailLoginRequest(string? Email, string? Password);
