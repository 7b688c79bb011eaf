namespace Stumpora.Game.Platform.Backend;

/// <summary>The social network's access token and user id after a sign-in.</summary>
public sealed record SocialLogin(string AccessToken, string UserId, List<string> Permissions, string ExpiresAt);
