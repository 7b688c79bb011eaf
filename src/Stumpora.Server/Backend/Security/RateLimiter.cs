using System.Globalization;
using Stumpora.Server.Backend.Http;

namespace Stumpora.Server.Backend.Security;

/// <summary>Checks and counts the limits; a refusal is a 429 that says when to come back.</summary>
public sealed class RateLimiter(IRateCounter counter, TimeProvider clock)
{
    /// <summary>
    /// Counts this request on each key in turn, narrowest first, and refuses it at the first key past
    /// its ceiling; the wider keys after it are not counted, so one flooding account does not use up
    /// its address's share.
    /// </summary>
    public async Task TakeAsync(string what, params (RateLimit Limit, string Key)[] takes)
    {
        foreach (var (limit, key) in takes)
        {
            var count = await counter.HitAsync(key, limit.Window);
            if (count.Hits > limit.Ceiling)
            {
                throw TooMany(what, count.WindowEnds);
            }
        }
    }

    /// <summary>Takes back this request's hit on each key (it was counted up front and turned out not to count).</summary>
    public async Task UndoAsync(params string[] keys)
    {
        foreach (var key in keys)
        {
            await counter.UndoAsync(key);
        }
    }

    public ValueTask ClearAsync(string key) => counter.ClearAsync(key);

    private BackendException TooMany(string what, DateTimeOffset until)
    {
        var wait = until - clock.GetUtcNow();
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        var minutes = Math.Max(1, (int)Math.Ceiling(wait.TotalMinutes));
        return new BackendException(StatusCodes.Status429TooManyRequests, "Too many requests",
            $"{what}; try again in {minutes.ToString(CultureInfo.InvariantCulture)} minute{(minutes == 1 ? "" : "s")}.")
        {
            RetryAfter = TimeSpan.FromSeconds(seconds),
        };
    }
}
