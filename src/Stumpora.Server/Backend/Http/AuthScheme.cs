namespace Stumpora.Server.Backend.Http;

/// <summary>Endpoint metadata: the bearer token a call needs, named as in the API description's security schemes.</summary>
public sealed record AuthScheme(string Name)
{
    /// <summary>The back-end's session ticket from a sign-in.</summary>
    public static readonly AuthScheme Session = new("sessionTicket");

    /// <summary>An access token of the social network stand-in.</summary>
    public static readonly AuthScheme SocialToken = new("socialAccessToken");
}
