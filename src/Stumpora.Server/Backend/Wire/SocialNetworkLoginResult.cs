namespace Stumpora.Server.Backend.Wire;

/// <summary>The stand-in's access token and user id.</summary>
public sealed record SocialNetworkLoginResult(string AccessToken, string UserId, List<string> Permissions, string ExpiresAt);
