using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The back-end's side of the match records, kept in memory for a test to read.</summary>
internal sealed class KeptRecords : IMatchRecords
{
    private readonly List<OnlineMatchRecord> _kept = [];

    public OnlineMatchRecord[] Kept
    {
        get
        {
            lock (_kept)
            {
                return [.. _kept];
            }
        }
    }

    public Task RecordAsync(OnlineMatchRecord record)
    {
        lock (_kept)
        {
            _kept.Add(record);
        }
        return Task.CompletedTask;
    }
}
