/*
 * Keeps two separate tables by key: counts in time windows, changed under a lock on the window
 * object, and places held, changed by compare-and-swap loops. Windows are timed in Unix
 * milliseconds from the given clock, and one is over as soon as its end is not later than now. No
 * timer clears lapsed windows; adding does it as it goes.
 */
using System.Collections.Concurrent;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>The counters of one server process. Lapsed windows are swept now and then, so keys made up by an attacker do not pile up.</summary>
internal sealed class MemoryRoomCounters(TimeProvider clock) : IRoomCounters
{
    private const int SweepEvery = 4096;
    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _held = new(StringComparer.Ordinal);
    private int _sinceSweep;

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public ValueTask<WindowCount> AddAsync(string key, TimeSpan window)
    {
        var now = NowMs;
        // Adds under all keys count together, so the 4096th pays for a sweep of the whole table.
        if (Interlocked.Increment(ref _sinceSweep) >= SweepEvery)
        {
            Interlocked.Exchange(ref _sinceSweep, 0);
            Sweep(now);
        }
        var w = _windows.GetOrAdd(key, _ => new Window());
        lock (w)
        {
            // A new window ends at 0, so its first add starts it here. With 60 s, an add at 1,000
            // sets the end to 61,000; one at 60,999 still counts in it, one at 61,000 starts again
            // at 1.
            if (w.EndsMs <= now)
            {
                w.Count = 0;
                w.EndsMs = now + (long)window.TotalMilliseconds;
            }
            w.Count++;
            return ValueTask.FromResult(new WindowCount(w.Count, TimeSpan.FromMilliseconds(w.EndsMs - now)));
        }
    }

    public ValueTask<WindowCount> GetAsync(string key)
    {
        var now = NowMs;
        if (_windows.TryGetValue(key, out var w))
        {
            lock (w)
            {
                if (w.EndsMs > now)
                {
                    return ValueTask.FromResult(new WindowCount(w.Count, TimeSpan.FromMilliseconds(w.EndsMs - now)));
                }
            }
        }
        // A lapsed window reads as 0 but is left as it is; only an add restarts it.
        return ValueTask.FromResult(new WindowCount(0, TimeSpan.Zero));
    }

    public ValueTask<bool> TryTakeAsync(string key, int max)
    {
        while (true)
        {
            var held = _held.GetValueOrDefault(key);
            if (held >= max)
            {
                return ValueTask.FromResult(false);
            }
            if (held == 0 ? _held.TryAdd(key, 1) : _held.TryUpdate(key, held + 1, held))
            {
                return ValueTask.FromResult(true);
            }
        }
    }

    public ValueTask ReturnAsync(string key)
    {
        while (_held.TryGetValue(key, out var held))
        {
            if (held <= 1 ? _held.TryRemove(new KeyValuePair<string, int>(key, held)) : _held.TryUpdate(key, held - 1, held))
            {
                break;
            }
        }
        return ValueTask.CompletedTask;
    }

    private void Sweep(long now)
    {
        foreach (var (key, w) in _windows)
        {
            if (Volatile.Read(ref w.EndsMs) <= now)
            {
                // Window compares by reference, so only the object just read is removed, not a
                // newer one under the same key.
                _windows.TryRemove(new KeyValuePair<string, Window>(key, w));
            }
        }
    }

    private sealed class Window
    {
        public long Count;
        public long EndsMs;
    }
}
