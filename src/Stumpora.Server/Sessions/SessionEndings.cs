using System.Collections.Concurrent;

namespace Stumpora.Server.Sessions;

/// <summary>
/// Tells the services on this host that a session ended (a logout), so whatever was opened with its
/// ticket ends with it. Endings are remembered for a while, so a connection that was admitted just
/// before the logout and registers just after it still learns of it.
/// </summary>
public sealed class SessionEndings(TimeProvider clock)
{
    private static readonly TimeSpan RememberFor = TimeSpan.FromMinutes(2);
    private readonly ConcurrentDictionary<string, long> _ended = new(StringComparer.Ordinal);

    /// <summary>Raised with the session id of <see cref="SessionInfo.SessionId"/>, on the thread that ended it (or that learnt of it).</summary>
    public event Action<string>? Ended;

    /// <summary>Raised only for the endings this process took (a logout here), so they can be told to the other processes.</summary>
    public event Action<string>? EndedHere;

    public void Report(string sessionId)
    {
        Remember(sessionId);
        Ended?.Invoke(sessionId);
        EndedHere?.Invoke(sessionId);
    }

    /// <summary>A session another process of the cluster ended: it ends here too, and is not told on again.</summary>
    public void Learn(string sessionId)
    {
        if (sessionId.Length == 0)
        {
            return;
        }
        Remember(sessionId);
        Ended?.Invoke(sessionId);
    }

    public bool HasEnded(string sessionId) => sessionId.Length > 0 && _ended.ContainsKey(sessionId);

    private void Remember(string sessionId)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (id, at) in _ended)
        {
            if (at < now - (long)RememberFor.TotalMilliseconds)
            {
                _ended.TryRemove(id, out _);
            }
        }
        _ended[sessionId] = now;
    }
}
