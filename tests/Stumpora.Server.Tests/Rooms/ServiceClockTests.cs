using Microsoft.Extensions.DependencyInjection;
using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Rooms;

public sealed class ServiceClockTests
{
    [Fact]
    public async Task The_room_service_tells_the_time_of_the_clock_the_server_was_given()
    {
        var given = new DateTimeOffset(2001, 2, 3, 4, 5, 6, TimeSpan.Zero);
        var clock = new ManualTimeProvider(given);
        await using var server = await TestServer.StartAsync(b => b.Services.AddSingleton<TimeProvider>(clock));
        using var player = server.Player("Clock");
        await Pump.Connect(player);
        // The welcome and the clock samples both carry the service's time; the manual clock stands still.
        await Pump.For(TimeSpan.FromSeconds(0.5), player);
        Assert.InRange(player.Client.ServerTime, given.ToUnixTimeSeconds() - 5, given.ToUnixTimeSeconds() + 5);
    }
}
