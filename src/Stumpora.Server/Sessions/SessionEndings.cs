using System.Collections.Concurrent;

namespace Stumpora.Server.Sessions;

/// <summary>
/// Tells the services on this host that a session ended (a logout), so whatever was opened with its
/// ticket ends with it. Endings are remembered for a while, so a connection that was admitted just
/// before the logout and registers just after it still learns of it.
/// </summary>
public sealed class SessionEndings(TimeProvider clock)
{
    private static readonly TimeSpan Remember = TimeSpan.FromMinutes(2);
    private readonly ConcurrentDictionary<string, long> _ended = new(StringComparer.Ordinal);

    /// <summary>Raised with the session id of <see cref="SessionInfo.SessionId"/>, on the thread that ended it.</summary>
    public event Action<string>? Ended;

    /// <summary>Raised for the endings reported on this process only (a cluster passes them on to the others).</summary>
    public event Action<string>? ReportedHere;

    public void Report(string sessionId)
    {
        Note(sessionId);
        ReportedHere?.Invoke(sessionId);
    }

    /// <summary>A session that ended on another process of the cluster.</summary>
    public void ReportedElsewhere(string sessionId) => Note(sessionId);

    private void Note(string sessionId)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (id, at) in _ended)
        {
            if (at < now - (long)Remember.TotalMilliseconds)
            {
                _ended.TryRemove(id, out _);
            }
        }
        _ended[sessionId] = now;
        Ended?.Invoke(sessionId);
    }

    public bool HasEnded(string sessionId) => sessionId.Length > 0 && _ended.ContainsKey(sessionId);
}
