namespace Stumpora.Server.Backend.Wire;

/// <summary>A sign-in with a social network access token, checked with the network.</summary>
public sealed record SocialLoginRequest(string? TitleId, string? AccessToken, bool CreateAccount);
