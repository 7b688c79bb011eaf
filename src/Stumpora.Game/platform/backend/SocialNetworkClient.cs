namespace Stumpora.Game.Platform.Backend;

/// <summary>
/// The social network stand-in: sign-in with read permissions (giving an access token and a user id),
/// the graph queries "me?fields=first_name" and "me/picture", the public picture address, logout.
/// </summary>
public sealed class SocialNetworkClient
{
    private readonly JsonTransport _transport;

    /// <summary>The network at <paramref name="graphEndpoint"/> (on our services: their address followed by "social").</summary>
    public SocialNetworkClient(HttpClient http, Uri graphEndpoint)
    {
        _transport = new JsonTransport(http, graphEndpoint);
    }

    public SocialLogin? CurrentLogin { get; private set; }

    public bool IsLoggedIn => CurrentLogin is not null;

    public string? AccessToken => CurrentLogin?.AccessToken;

    /// <summary>Signs in (a new login name makes a network user) asking for the given read permissions.</summary>
    public async Task<BackendResult<SocialLogin>> LogInWithReadPermissionsAsync(string loginName, string password, IReadOnlyList<string> permissions, string? firstName = null, CancellationToken cancellationToken = default)
    {
        var result = await _transport.SendAsync<SocialLogin>(HttpMethod.Post, "login", new { loginName, password, firstName, permissions }, null, cancellationToken);
        if (result is { Success: true, Value: { } login })
        {
            CurrentLogin = login;
        }
        return result;
    }

    /// <summary>A graph query answered with a dictionary, such as "me?fields=first_name".</summary>
    public Task<BackendResult<Dictionary<string, string>>> GraphAsync(string query, CancellationToken cancellationToken = default) =>
        _transport.SendAsync<Dictionary<string, string>>(HttpMethod.Get, query, null, AccessToken, cancellationToken);

    /// <summary>A graph query answered with a picture (PNG bytes), such as "me/picture?width=100&amp;height=100".</summary>
    public Task<BackendResult<byte[]>> GraphPictureAsync(string query, CancellationToken cancellationToken = default) =>
        _transport.GetBytesAsync(query, AccessToken, cancellationToken);

    /// <summary>The public profile picture address: the graph endpoint, "/", the user id, "/picture?width=100&amp;height=100".</summary>
    public string PictureUrl(string userId) => _transport.BaseAddress.AbsoluteUri.TrimEnd('/') + "/" + userId + "/picture?width=100&height=100";

    /// <summary>Ends the access token with the network and forgets it.</summary>
    public async Task<BackendResult> LogOutAsync(CancellationToken cancellationToken = default)
    {
        if (AccessToken is null)
        {
            return BackendResult.Ok();
        }
        var result = await _transport.SendAsync<Dictionary<string, string>>(HttpMethod.Post, "logout", new { }, AccessToken, cancellationToken);
        CurrentLogin = null;
        return result.Success ? BackendResult.Ok(result.Status) : result;
    }
}
