using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A back-end slow to note a pairing: the write waits until the test lets it go on.</summary>
internal sealed class HeldPairings : IMatchPairings
{
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TaskCompletionSource Reached { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _release.TrySetResult();

    public async Task RecordAsync(string room, IReadOnlyList<string> accountIds)
    {
        Reached.TrySetResult();
        await _release.Task;
    }
}
