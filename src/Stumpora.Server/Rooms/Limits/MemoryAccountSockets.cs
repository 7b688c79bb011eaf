/*
 * Counts each account's connections without a lock: both methods read the count and write the next
 * one only if it is still what they read, else they go round again.
 */
using System.Collections.Concurrent;

namespace Stumpora.Server.Rooms.Limits;

/// <summary>The places of one server process: a count per account, gone when it reaches nothing.</summary>
internal sealed class MemoryAccountSockets : IAccountSockets
{
    private readonly ConcurrentDictionary<string, int> _held = new(StringComparer.Ordinal);

    public ValueTask<bool> TryTakeAsync(string account, Guid connection, int max)
    {
        while (true)
        {
            var held = _held.GetValueOrDefault(account);
            if (held >= max)
            {
                return ValueTask.FromResult(false);
            }
            // Zero is never stored, so the first place is an add; a lost race re-checks the limit.
            if (held == 0 ? _held.TryAdd(account, 1) : _held.TryUpdate(account, held + 1, held))
            {
                return ValueTask.FromResult(true);
            }
        }
    }

    public ValueTask ReturnAsync(string account, Guid connection)
    {
        while (_held.TryGetValue(account, out var held))
        {
            // Removing the pair fails if another place was taken meanwhile, so that place is not
            // lost.
            if (held <= 1 ? _held.TryRemove(new KeyValuePair<string, int>(account, held)) : _held.TryUpdate(account, held - 1, held))
            {
                break;
            }
        }
        return ValueTask.CompletedTask;
    }
}
