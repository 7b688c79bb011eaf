using Microsoft.Extensions.Options;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The keep-alive of every connection of this process on one timer: a ping to each connection quiet
/// for <c>KeepAliveSeconds</c>, and the socket cut when nothing came back within
/// <c>KeepAliveTimeoutSeconds</c> (the connection then ends with 1011).
/// </summary>
internal sealed class KeepAliveSweep(RoomHub hub, IOptions<RoomServiceOptions> options, ILogger<KeepAliveSweep> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var interval = options.Value.KeepAliveSeconds * 1000L;
        var timeout = options.Value.KeepAliveTimeoutSeconds * 1000L;
        if (interval <= 0)
        {
            return;
        }
        // A quarter of the shorter wait, as the WebSocket's own heartbeat did, so no answer is judged late by much.
        var tick = TimeSpan.FromMilliseconds(Math.Clamp(Math.Min(interval, timeout > 0 ? timeout : interval) / 4, 100, 1000));
        using var timer = new PeriodicTimer(tick);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                hub.SweepKeepAlive(Environment.TickCount64, interval, timeout > 0 ? timeout : long.MaxValue, logger);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
