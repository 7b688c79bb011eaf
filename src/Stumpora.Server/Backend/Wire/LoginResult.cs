namespace Stumpora.Server.Backend.Wire;

/// <summary>A successful sign-in: the account and a fresh session ticket.</summary>
public sealed record LoginResult(string AccountId, string SessionTicket, bool NewlyCreated, string ExpiresAt);
