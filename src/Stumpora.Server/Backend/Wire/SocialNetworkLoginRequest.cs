namespace Stumpora.Server.Backend.Wire;

/// <summary>Sign-in to the social network stand-in; a new login name creates its user.</summary>
public sealed record SocialNetworkLoginRequest(string? LoginName, string? Password, string? FirstName, List<string>? Permissions);
