namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// The counters behind the room service's limits, by key. In memory on one server for now; a
/// cluster shares them through one store (the shapes match Redis: INCR with a first-hit expiry,
/// and a bounded count of places held).
/// </summary>
public interface IRoomCounters
{
    /// <summary>Adds one under the key; a window starts with the first count and lapses after <paramref name="window"/>.</summary>
    ValueTask<WindowCount> AddAsync(string key, TimeSpan window);

    /// <summary>The count of the key's current window (0 when it has lapsed).</summary>
    ValueTask<WindowCount> GetAsync(string key);

    /// <summary>Takes one of at most <paramref name="max"/> places under the key; false when all are held.</summary>
    ValueTask<bool> TryTakeAsync(string key, int max);

    /// <summary>Gives back a place taken by <see cref="TryTakeAsync"/>.</summary>
    ValueTask ReturnAsync(string key);
}
