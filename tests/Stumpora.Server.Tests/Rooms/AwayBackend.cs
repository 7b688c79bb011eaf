using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A back-end whose every write fails with <see cref="Failure"/> while it is set, and is kept (once per match) when it is not.</summary>
internal sealed class AwayBackend : IMatchPairings, IMatchRecords
{
    private readonly HashSet<string> _kept = [];
    private int _calls;

    public Func<Exception>? Failure { get; set; } = () => new TimeoutException("The database did not answer in time");

    public int Calls => Volatile.Read(ref _calls);

    public int Kept
    {
        get
        {
            lock (_kept)
            {
                return _kept.Count;
            }
        }
    }

    public Task RecordAsync(string room, IReadOnlyList<string> accountIds) => Keep("pairing:" + room);

    public Task RecordAsync(OnlineMatchRecord record) => Keep(record.MatchId);

    private Task Keep(string key)
    {
        Interlocked.Increment(ref _calls);
        if (Failure is { } failure)
        {
            return Task.FromException(failure());
        }
        lock (_kept)
        {
            _kept.Add(key);
        }
        return Task.CompletedTask;
    }
}
