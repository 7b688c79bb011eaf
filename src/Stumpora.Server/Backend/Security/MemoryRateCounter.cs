/*
 * Gives each key a fixed window that opens with its first hit and restarts in the same object once
 * it has lapsed. A window's fields are changed under a lock on that object, and Removed tells a
 * thread still holding a dropped one to fetch another. HitAsync also starts the clean-up, so no
 * timer is needed.
 */
using System.Collections.Concurrent;

namespace Stumpora.Server.Backend.Security;

/// <summary>The counters of one process, on the server's clock.</summary>
public sealed class MemoryRateCounter(TimeProvider clock) : IRateCounter
{
    private static readonly TimeSpan PruneEvery = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private long _lastPruneTicks;

    public ValueTask<RateCount> HitAsync(string key, TimeSpan window)
    {
        var now = clock.GetUtcNow();
        var last = Interlocked.Read(ref _lastPruneTicks);
        // Of several callers arriving together, the exchange lets one prune while the rest go
        // straight on to count.
        if (now.UtcTicks - last > PruneEvery.Ticks && Interlocked.CompareExchange(ref _lastPruneTicks, now.UtcTicks, last) == last)
        {
            Prune(now);
        }
        while (true)
        {
            var found = _windows.GetOrAdd(key, _ => new Window { Ends = now + window });
            lock (found)
            {
                // The window was dropped between GetOrAdd and the lock; a hit on it would be lost,
                // so look the key up again.
                if (found.Removed)
                {
                    continue;
                }
                // The end itself counts as lapsed: with a 15-minute window opened at 12:00, a hit
                // at 12:15 returns 1 and ends at 12:30.
                if (found.Ends <= now)
                {
                    found.Ends = now + window;
                    found.Hits = 0;
                }
                found.Hits++;
                return ValueTask.FromResult(new RateCount(found.Hits, found.Ends));
            }
        }
    }

    public ValueTask UndoAsync(string key)
    {
        if (_windows.TryGetValue(key, out var found))
        {
            lock (found)
            {
                if (found.Ends > clock.GetUtcNow() && found.Hits > 0)
                {
                    found.Hits--;
                }
            }
        }
        return ValueTask.CompletedTask;
    }

    public ValueTask ClearAsync(string key)
    {
        if (_windows.TryRemove(key, out var removed))
        {
            lock (removed)
            {
                removed.Removed = true;
            }
        }
        return ValueTask.CompletedTask;
    }

    // Lapsed windows only: dropping a live one would hand an attacker a fresh count.
    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, window) in _windows)
        {
            lock (window)
            {
                // Removing by key and value leaves a newer window under the same key alone.
                if (window.Ends <= now && _windows.TryRemove(new KeyValuePair<string, Window>(key, window)))
                {
                    window.Removed = true;
                }
            }
        }
    }

    private sealed class Window
    {
        public DateTimeOffset Ends { get; set; }

        public int Hits { get; set; }

        public bool Removed { get; set; }
    }
}
