/*
 * Keeps fixed-window failure counts in one dictionary, where the prefixes "e:" and "a:" stop an
 * e-mail and an address from sharing a counter. IsBlocked only reads, so a caller has to ask it
 * before checking the password and then report the outcome through RecordFailure or RecordSuccess.
 * A window runs from a key's first failure and later failures don't extend it.
 */
using System.Collections.Concurrent;

namespace Stumpora.Server.Backend.Security;

/// <summary>
/// Counts failed sign-ins per e-mail and per client address within a window; past the limit every
/// attempt is refused with 429, known e-mail or not, so the answer tells nothing about accounts.
/// </summary>
public sealed class LoginThrottle(TimeProvider clock, int perEmail, int perAddress, TimeSpan window)
{
    private const int MaxTracked = 100_000;
    private readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);

    /// <summary>
    /// Reaching a limit already blocks: with perEmail at 5, the fifth failure in the window refuses
    /// the sixth attempt.
    /// </summary>
    public bool IsBlocked(string email, string address) =>
        Count("e:" + email) >= perEmail || Count("a:" + address) >= perAddress;

    public void RecordFailure(string email, string address)
    {
        if (_counters.Count > MaxTracked)
        {
            // Drops lapsed counters only, so live ones can keep the dictionary above MaxTracked.
            Prune();
        }
        Bump("e:" + email);
        Bump("a:" + address);
    }

    /// <summary>
    /// The address keeps its count, so signing in to one account doesn't wipe out failures against
    /// others.
    /// </summary>
    public void RecordSuccess(string email) => _counters.TryRemove("e:" + email, out _);

    private int Count(string key)
    {
        if (!_counters.TryGetValue(key, out var counter))
        {
            return 0;
        }
        lock (counter)
        {
            return clock.GetUtcNow() - counter.Start > window ? 0 : counter.Failures;
        }
    }

    private void Bump(string key)
    {
        var counter = _counters.GetOrAdd(key, _ => new Counter { Start = clock.GetUtcNow() });
        lock (counter)
        {
            var now = clock.GetUtcNow();
            if (now - counter.Start > window)
            {
                counter.Start = now;
                counter.Failures = 0;
            }
            counter.Failures++;
        }
    }

    private void Prune()
    {
        var now = clock.GetUtcNow();
        foreach (var (key, counter) in _counters)
        {
            if (now - counter.Start > window)
            {
                _counters.TryRemove(key, out _);
            }
        }
    }

    private sealed class Counter
    {
        public DateTimeOffset Start { get; set; }

        public int Failures { get; set; }
    }
}
