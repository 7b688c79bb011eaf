/*
 * Stands in for the pairing store in tests of retried writes: the first calls throw, later ones
 * are kept, and a test reads both the call count and the kept pairings.
 */
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A back-end whose database fails the first writes of a pairing, then keeps them.</summary>
internal sealed class FlakyPairings(int failures) : IMatchPairings
{
    private readonly List<(string Room, string[] Accounts)> _kept = [];
    private int _calls;

    public int Calls => Volatile.Read(ref _calls);

    public (string Room, string[] Accounts)[] Kept
    {
        get
        {
            lock (_kept)
            {
                // A copy, so a test can enumerate it while another write is added.
                return [.. _kept];
            }
        }
    }

    public Task RecordAsync(string room, IReadOnlyList<string> accountIds)
    {
        // With failures = 2, calls 1 and 2 throw and call 3 is the first one kept.
        if (Interlocked.Increment(ref _calls) <= failures)
        {
            throw new TimeoutException("The database did not answer in time");
        }
        lock (_kept)
        {
            _kept.Add((room, [.. accountIds]));
        }
        return Task.CompletedTask;
    }
}
