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
        Interlocked.Increment(ref _sessionEnds);
    }

    // Counts the sessions forgotten (a logout among them), so a renewal that was on its way does not sign a logged-out player back in.
    private int _sessionEnds;

    /// <summary>
    /// Signs in again the way the player last signed in, when a call finds the session ended (401),
    /// and answers that sign-in's result. The call is then made once more with the new ticket, so a
    /// session that merely expired costs the player nothing. Set by the account layer, which knows the way.
    /// </summary>
    public Func<BackendClient, Task<BackendResult>>? SessionRenewal { get; set; }

    private readonly Lock _renewal = new();
    private Task<bool>? _renewing;

    private Task<BackendResult<T>> Get<T>(string path, CancellationToken cancellationToken) =>
        Renewing(ticket => _transport.SendAsync<T>(HttpMethod.Get, "api/" + path, null, ticket, cancellationToken));

    private Task<BackendResult<T>> Post<T>(string path, object body, CancellationToken cancellationToken, bool renew = true) =>
        renew
            ? Renewing(ticket => _transport.SendAsync<T>(HttpMethod.Post, "api/" + path, body, ticket, cancellationToken))
            : _transport.SendAsync<T>(HttpMethod.Post, "api/" + path, body, SessionTicket, cancellationToken);

    private async Task<BackendResult<T>> Renewing<T>(Func<string?, Task<BackendResult<T>>> call)
    {
        var ticket = SessionTicket;
        var result = await call(ticket);
        if (result.Status != 401 || ticket is null || SessionRenewal is null || !await RenewAsync(ticket))
        {
            return result;
        }
        return await call(SessionTicket);
    }

    /// <summary>
    /// One renewal at a time, whichever calls found the ticket ended. A sign-in refused (or landing on
    /// another account) forgets the session, so nothing goes on sending with it; one that got no answer
    /// keeps it, and the next call that finds it ended tries again.
    /// </summary>
    private Task<bool> RenewAsync(string ended)
    {
        lock (_renewal)
        {
            if (SessionTicket != ended)
            {
                // Renewed (or signed out) while this call was on its way.
                return Task.FromResult(SessionTicket is not null);
            }
            if (_renewing is { IsCompleted: false } running)
            {
                return running;
            }
            var account = AccountId;
            var ends = Volatile.Read(ref _sessionEnds);
            _renewing = Task.Run(async () =>
            {
                var signIn = await SessionRenewal!(this);
                if (Volatile.Read(ref _sessionEnds) != ends)
                {
                    // Logged out meanwhile: the renewal's session ends as the old one did.
                    await LogoutAsync();
                    return false;
                }
                if (signIn.Success && AccountId == account && SessionTicket != ended)
                {
                    return true;
                }
                if (signIn.Success || signIn.Status is >= 400 and < 500 and not 429)
                {
                    lock (_renewal)
                    {
                        ForgetSession();
                    }
                }
                return false;
            });
            return _renewing;
        }
    }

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
