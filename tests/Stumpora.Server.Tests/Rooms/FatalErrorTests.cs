/*
 * Calls the registered fatal error handler directly and checks that it asks the host to stop while
 * the test process lives on.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Stumpora.Server.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public class FatalErrorTests
{
    [Fact]
    public async Task A_fatal_silo_error_stops_the_services_and_leaves_the_process_running()
    {
        await using var server = await TestServer.StartAsync();
        var handler = server.App.Services.GetRequiredService<IFatalErrorHandler>();
        Assert.IsType<RoomFatalErrorHandler>(handler);
        var stopping = server.App.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;

        handler.OnFatalException(this, "declared dead", null);

        // Read without waiting: the handler must have requested the stop before it returned.
        Assert.True(stopping.IsCancellationRequested);
    }
}
