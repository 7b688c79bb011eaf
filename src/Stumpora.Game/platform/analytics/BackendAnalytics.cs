using System.Collections.Concurrent;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Platform.Analytics;

/// <summary>
/// Sends events to the back-end's analytics sink once a player is signed in; events raised
/// before that are held back (up to a bound) and sent after the sign-in. Passes every event on
/// to <paramref name="next"/> too (the file channel), so nothing depends on the network.
/// </summary>
public sealed class BackendAnalytics(BackendClient backend, IAnalyticsChannel? next = null, int holdLimit = 500) : IAnalyticsChannel
{
    private readonly ConcurrentQueue<(string Name, Dictionary<string, string> Parameters)> _held = new();
    private int _sending;

    public int Held => _held.Count;

    public void Record(string channel, string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        next?.Record(channel, eventName, parameters);
        var copy = new Dictionary<string, string>(parameters ?? new Dictionary<string, string>()) { ["channel"] = channel };
        if (_held.Count < holdLimit)
        {
            _held.Enqueue((eventName, copy));
        }
        Flush();
    }

    /// <summary>Sends what is held when signed in (the game calls it after a sign-in).</summary>
    public void Flush()
    {
        if (!backend.IsLoggedIn || Interlocked.Exchange(ref _sending, 1) == 1)
        {
            return;
        }
        _ = SendHeldAsync();
    }

    private async Task SendHeldAsync()
    {
        try
        {
            while (backend.IsLoggedIn && _held.TryPeek(out var e))
            {
                var result = await backend.SendAnalyticsEventAsync(e.Name, e.Parameters).ConfigureAwait(false);
                if (!result.Success && result.Status is 0 or 401 or >= 500)
                {
                    return; // keep it for the next try
                }
                _held.TryDequeue(out _);
            }
        }
        finally
        {
            Volatile.Write(ref _sending, 0);
        }
    }
}
