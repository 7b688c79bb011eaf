using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>
/// The back-end's match records over a database whose first answer is lost: either before the write
/// (nothing kept) or after its commit (kept, though the caller hears a failure).
/// </summary>
internal sealed class LostAnswerRecords(IMatchRecords inner, bool afterCommit) : IMatchRecords
{
    private int _calls;

    public int Calls => Volatile.Read(ref _calls);

    public async Task RecordAsync(OnlineMatchRecord record)
    {
        var first = Interlocked.Increment(ref _calls) == 1;
        if (first && !afterCommit)
        {
            throw new TimeoutException("The database did not answer in time");
        }
        await inner.RecordAsync(record);
        if (first)
        {
            throw new TimeoutException("The connection broke before the commit was confirmed");
        }
    }
}
