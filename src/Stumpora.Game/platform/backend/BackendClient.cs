namespace Stumpora.Game.Platform.Backend;

/// <summary>
/// The game back-end over HTTP: one call per operation, each returning a result (never throwing
/// for a refusal or a network fault). It holds the session ticket of the last sign-in and sends it
/// with every call. Replies complete on a pool thread: hand them to the main loop with
/// <c>MainLoopQueue.Continue</c>, or wait inside a routine with <c>yield return new WaitForTask(task)</c>.
/// </summary>
public sealed partial class BackendClient
{
    private readonly JsonTransport _transport;

    public BackendClient(HttpClient http, Uri baseAddress)
    {
        _transport = new JsonTransport(http, baseAddress);
    }

    public Uri BaseAddress => _transport.BaseAddress;

    /// <summary>The ticket of the current session, or null before a sign-in and after logout.</summary>
    public string? SessionTicket { get; private set; }

    /// <summary>The signed-in account, or null.</summary>
    public string? AccountId { get; private set; }

    public bool IsLoggedIn => SessionTicket is not null;

    /// <summary>Whether the services answer their health probe.</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellationToken = default) =>
        (await _transport.SendAsync<Dictionary<string, string>>(HttpMethod.Get, "health", null, null, cancellationToken)).Success;

    /// <summary>Forgets the session here without telling the server (after a failed call showed it ended).</summary>
    public void ForgetSession()
    {
        SessionTicket = null;
        AccountId = null;
    }

    private Task<BackendResult<T>> Get<T>(string path, CancellationToken cancellationToken) =>
        _transport.SendAsync<T>(HttpMethod.Get, "api/" + path, null, SessionTicket, cancellationToken);

    private Task<BackendResult<T>> Post<T>(string path, object body, CancellationToken cancellationToken) =>
        _transport.SendAsync<T>(HttpMethod.Post, "api/" + path, body, SessionTicket, cancellationToken);

    private async Task<BackendResult<BackendLogin>> SignInAsync(string path, object body, CancellationToken cancellationToken)
    {
        var result = await _transport.SendAsync<BackendLogin>(HttpMethod.Post, "api/" + path, body, null, cancellationToken);
        if (result is { Success: true, Value: { } login })
        {
            SessionTicket = login.SessionTicket;
            AccountId = login.AccountId;
        }
        return result;
    }

    private static BackendResult Plain<T>(BackendResult<T> result) =>
        result.Success ? BackendResult.Ok(result.Status) : result;
}
