namespace Stumpora.Server.Rooms.Writes;

/// <summary>
/// In a cluster sharing one outbox: whenever the membership changes (this server joined, another
/// was declared dead), this server takes over the writes whose servers are no longer living.
/// </summary>
internal sealed class WriteOwnerWatch(IClusterMembershipService membership, BackendWrites writes) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                string[] living = [.. snapshot.Members.Where(m => m.Value.Status != SiloStatus.Dead).Select(m => m.Key.ToString())];
                await writes.ResumeAsync(living);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
