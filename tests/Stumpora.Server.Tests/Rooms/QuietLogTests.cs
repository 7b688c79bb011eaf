using Microsoft.Extensions.Logging;

namespace Stumpora.Server.Tests.Rooms;

public sealed class QuietLogTests
{
    [Fact]
    public async Task Normal_traffic_writes_nothing_to_the_log_at_information_level()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(b => b.Logging.AddProvider(log));
        log.Clear();
        for (var round = 0; round < 5; round++)
        {
            using var host = server.Player("Host");
            using var guest = server.Player("Guest");
            await Pump.Connect(host, guest);
            var stake = "quiet" + round;
            await StakeRooms.FindOrCreate(host, stake);
            await StakeRooms.FindOrCreate(guest, stake);
            await Pump.Until(() => host.Entered.Count == 1, host, guest);
            host.Client.RaiseEvent(1, round, Game.Platform.Rooms.RaiseEventOptions.Default);
            await Pump.Until(() => guest.Events.Count == 1, host, guest);
            Assert.True(guest.Client.LeaveRoom());
            await Pump.Until(() => host.Left.Count == 1, host, guest);
            host.Client.Disconnect();
            guest.Client.Disconnect();
            await Pump.Until(() => host.Client.State == Game.Platform.Rooms.ClientState.Disconnected && guest.Client.State == Game.Platform.Rooms.ClientState.Disconnected, host, guest);
        }
        var lines = log.Lines.Where(l => !AboutTheProcessHealth(l)).ToList();
        Assert.True(lines.Count == 0, string.Join("\n", lines));
    }

    /// <summary>
    /// The silo's own checks of its health (the watchdog, the local health monitor, timers that fired
    /// late, a turn that took long) warn when the process was stalled, as on a busy machine: that is
    /// the machine's doing, not a line of the traffic's.
    /// </summary>
    private static bool AboutTheProcessHealth(string line) =>
        line.Contains(" Orleans.Runtime.Watchdog:", StringComparison.Ordinal)
        || line.Contains(" Orleans.Runtime.MembershipService.LocalSiloHealthMonitor:", StringComparison.Ordinal)
        || (line.Contains(" Orleans.Runtime.AsyncTimer.", StringComparison.Ordinal) && line.Contains(": Timer should have fired at ", StringComparison.Ordinal))
        || (line.Contains(" Orleans.Runtime.Scheduler.WorkItemGroup:", StringComparison.Ordinal) && line.Contains(" for execution, which is longer than ", StringComparison.Ordinal));
}
