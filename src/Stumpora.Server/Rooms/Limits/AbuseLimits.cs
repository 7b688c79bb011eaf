using Microsoft.Extensions.Options;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// The room service's brakes on abuse, set so no honest player meets them: room connections held per
/// account, and tries at room names (failed joins by name, creates of a named room: either tells
/// whether a private code is taken) per account and per network address in a lapsing window.
/// </summary>
internal sealed class AbuseLimits(IRoomCounters counters, IOptions<RoomServiceOptions> options)
{
    private readonly RoomServiceOptions _options = options.Value;

    private TimeSpan Window => TimeSpan.FromSeconds(_options.NameTryWindowSeconds);

    public async ValueTask<bool> TryOpenSocket(string account) =>
        _options.MaxSocketsPerAccount <= 0 || await counters.TryTakeAsync("sockets:" + account, _options.MaxSocketsPerAccount);

    /// <summary>Gives back the place of a connection that <see cref="TryOpenSocket"/> let in.</summary>
    public ValueTask CloseSocket(string account) =>
        _options.MaxSocketsPerAccount <= 0 ? ValueTask.CompletedTask : counters.ReturnAsync("sockets:" + account);

    public string TooManySockets => $"Too many connections for this account (at most {_options.MaxSocketsPerAccount}); close one first";

    /// <summary>Null when the account, from this address, may try a room name now; else the refusal to show the player.</summary>
    public async ValueTask<string?> RefuseNameTry(string account, string address)
    {
        if (_options.NameTriesPerAccount > 0 && await counters.GetAsync("names:account:" + account) is var mine && mine.Count >= _options.NameTriesPerAccount)
        {
            return $"Too many tries at room names from this account; try again in {Wait(mine.Remaining)}";
        }
        if (_options.NameTriesPerAddress > 0 && await counters.GetAsync("names:address:" + address) is var here && here.Count >= _options.NameTriesPerAddress)
        {
            return $"Too many tries at room names from this network; try again in {Wait(here.Remaining)}";
        }
        return null;
    }

    public async ValueTask NoteNameTry(string account, string address)
    {
        if (_options.NameTriesPerAccount > 0)
        {
            await counters.AddAsync("names:account:" + account, Window);
        }
        if (_options.NameTriesPerAddress > 0)
        {
            await counters.AddAsync("names:address:" + address, Window);
        }
    }

    private static string Wait(TimeSpan left) =>
        left.TotalSeconds >= 60 ? $"{Math.Ceiling(left.TotalMinutes)} min" : $"{Math.Max(1, Math.Ceiling(left.TotalSeconds))} s";
}
