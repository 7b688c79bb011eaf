using Microsoft.Extensions.Options;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// Counts the files the process holds besides its client sockets every 2 s, so the sockets it
/// admits shrink when something else opens files (database connections, back-end requests on the
/// same host) and the process is full before it runs out of files.
/// </summary>
internal sealed class FileBudgetWatch(RoomHub hub, IOptions<RoomServiceOptions> options) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(2);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!ConnectionLimit.Counted(options.Value))
        {
            return;
        }
        using var timer = new PeriodicTimer(Every);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // Until the first connection there is nothing to keep apart, and the start is still opening files.
                if (hub.Count > 0)
                {
                    hub.Reckon();
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
