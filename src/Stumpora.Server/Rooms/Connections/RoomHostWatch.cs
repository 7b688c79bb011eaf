namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// Follows the cluster's membership: when a server is declared dead, every connection of this
/// process whose room lived there is told, and a running match's room is made again here.
/// </summary>
internal sealed class RoomHostWatch(IClusterMembershipService membership, RoomHub hub, ILogger<RoomHostWatch> logger) : BackgroundService
{
    private readonly HashSet<string> _dead = [];

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                foreach (var (address, member) in snapshot.Members)
                {
                    if (member.Status == SiloStatus.Dead && _dead.Add(address.ToString()))
                    {
                        logger.LogWarning("Server {Silo} of the cluster is dead; its rooms are made again or closed", address);
                        await hub.RoomHostLost(address.ToString());
                    }
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
