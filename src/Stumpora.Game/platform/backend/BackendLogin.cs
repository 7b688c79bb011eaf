namespace Stumpora.Game.Platform.Backend;

/// <summary>A successful sign-in as the back-end answers it.</summary>
public sealed record BackendLogin(string AccountId, string SessionTicket, bool NewlyCreated, string ExpiresAt);
