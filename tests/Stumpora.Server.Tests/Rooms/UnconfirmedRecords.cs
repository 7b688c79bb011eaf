using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The back-end's match records, whose first write commits and then never answers until the test lets it fail: a server that dies right after the commit.</summary>
internal sealed class UnconfirmedRecords(IMatchRecords inner) : IMatchRecords
{
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _calls;

    public TaskCompletionSource Committed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _release.TrySetResult();

    public async Task RecordAsync(OnlineMatchRecord record)
    {
        await inner.RecordAsync(record);
        if (Interlocked.Increment(ref _calls) == 1)
        {
            Committed.TrySetResult();
            await _release.Task;
            throw new TimeoutException("The connection broke before the commit was confirmed");
        }
    }
}
