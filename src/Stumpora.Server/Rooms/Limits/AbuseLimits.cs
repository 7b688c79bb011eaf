using Microsoft.Extensions.Options;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// The room service's brakes on abuse, set so no honest player meets them: room connections held per
/// account, and tries at room names (failed joins by name, creates of a named room: either tells
/// whether a private code is taken) per account and per network address in a lapsing window.
/// </summary>
internal sealed class AbuseLimits(IAccountSockets sockets, NameTryCounter tries, IOptions<RoomServiceOptions> options)
{
    private readonly RoomServiceOptions _options = options.Value;

    private TimeSpan Window => TimeSpan.FromSeconds(_options.NameTryWindowSeconds);

    public async ValueTask<bool> TryOpenSocket(string account, Guid connection) =>
        _options.MaxSocketsPerAccount <= 0 || await sockets.TryTakeAsync(account, connection, _options.MaxSocketsPerAccount);

    /// <summary>Gives back the place of a connection that <see cref="TryOpenSocket"/> let in.</summary>
    public ValueTask CloseSocket(string account, Guid connection) =>
        _options.MaxSocketsPerAccount <= 0 ? ValueTask.CompletedTask : sockets.ReturnAsync(account, connection);

    public string TooManySockets => $"Too many connections for this account (at most {_options.MaxSocketsPerAccount}); close one first";

    /// <summary>
    /// Counts a try at a room name before it is made, so tries sent at once over several sockets or
    /// processes cannot all slip under the limit. Null when the try may go on; else the refusal to show.
    /// </summary>
    public async ValueTask<string?> TakeNameTry(string account, string address)
    {
        if (_options.NameTriesPerAccount > 0 && await tries.Counter.HitAsync(AccountKey(account), Window) is var mine && mine.Hits > _options.NameTriesPerAccount)
        {
            return $"Too many tries at room names from this account; try again in {Wait(mine.WindowEnds)}";
        }
        if (_options.NameTriesPerAddress > 0 && await tries.Counter.HitAsync(AddressKey(address), Window) is var here && here.Hits > _options.NameTriesPerAddress)
        {
            // A neighbour refused for its network's tries keeps its own count for when the network's lapses.
            if (_options.NameTriesPerAccount > 0)
            {
                await tries.Counter.UndoAsync(AccountKey(account));
            }
            return $"Too many tries at room names from this network; try again in {Wait(here.WindowEnds)}";
        }
        return null;
    }

    /// <summary>Takes back a try that told nothing an attacker could use: a join by name that went through.</summary>
    public async ValueTask ReturnNameTry(string account, string address)
    {
        if (_options.NameTriesPerAccount > 0)
        {
            await tries.Counter.UndoAsync(AccountKey(account));
        }
        if (_options.NameTriesPerAddress > 0)
        {
            await tries.Counter.UndoAsync(AddressKey(address));
        }
    }

    private static string AccountKey(string account) => "names:account:" + account;

    private static string AddressKey(string address) => "names:address:" + address;

    private string Wait(DateTimeOffset ends)
    {
        var left = ends - tries.Clock.GetUtcNow();
        return left.TotalSeconds >= 60 ? $"{Math.Ceiling(left.TotalMinutes)} min" : $"{Math.Max(1, Math.Ceiling(left.TotalSeconds))} s";
    }
}
