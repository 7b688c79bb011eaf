namespace Stumpora.Game.Platform.Backend;

/// <summary>Sign-in, registration and logout.</summary>
public sealed partial class BackendClient
{
    /// <summary>E-mail and password; a wrong pair and an unknown e-mail get the same refusal, repeated failures 429.</summary>
    public Task<BackendResult<BackendLogin>> LoginWithEmailAsync(string email, string password, CancellationToken cancellationToken = default) =>
        SignInAsync("login/email", new { email, password }, cancellationToken);

    /// <summary>A guest's custom id; with <paramref name="createAccount"/> a new id makes an account (NewlyCreated).</summary>
    public Task<BackendResult<BackendLogin>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default) =>
        SignInAsync("login/custom-id", new { customId, createAccount }, cancellationToken);

    public Task<BackendResult<BackendLogin>> LoginWithDeviceIdAsync(string deviceId, bool createAccount, CancellationToken cancellationToken = default) =>
        SignInAsync("login/device-id", new { deviceId, createAccount }, cancellationToken);

    /// <summary>A social network access token, which the server checks with the network.</summary>
    public Task<BackendResult<BackendLogin>> LoginWithSocialAsync(string titleId, string accessToken, bool createAccount, CancellationToken cancellationToken = default) =>
        SignInAsync("login/social", new { titleId, accessToken, createAccount }, cancellationToken);

    /// <summary>A new e-mail account; success also signs it in.</summary>
    public Task<BackendResult<BackendLogin>> RegisterAsync(string email, string password, string username, string? displayName = null, CancellationToken cancellationToken = default) =>
        SignInAsync("register", new { email, password, username, displayName }, cancellationToken);

    /// <summary>Ends the session ticket on the server and forgets it here.</summary>
    public async Task<BackendResult> LogoutAsync(CancellationToken cancellationToken = default)
    {
        if (SessionTicket is null)
        {
            return BackendResult.Ok();
        }
        var result = await Post<Dictionary<string, string>>("logout", new { }, cancellationToken, renew: false);
        ForgetSession();
        return Plain(result);
    }
}
