namespace Stumpora.Server.Backend.Security;

/// <summary>
/// Hit counters in fixed windows, keyed by text. One process keeps them in memory; a cluster shares
/// them through a store every server reaches (the window must then be kept by that store).
/// </summary>
public interface IRateCounter
{
    /// <summary>Adds a hit; a window that has lapsed starts again with this one.</summary>
    ValueTask<RateCount> HitAsync(string key, TimeSpan window);

    /// <summary>Takes back one hit of the key's live window (an attempt counted up front that turned out not to count).</summary>
    ValueTask UndoAsync(string key);

    /// <summary>Forgets the key (a success clears its failures).</summary>
    ValueTask ClearAsync(string key);
}
