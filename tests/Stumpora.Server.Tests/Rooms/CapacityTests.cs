/*
 * Fills a server limited to two connections, checks that a third client is turned away without
 * disturbing those connected, then frees a place and lets the third in.
 */
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public sealed class CapacityTests
{
    [Fact]
    public async Task A_full_server_refuses_new_connections_and_takes_them_again_when_one_leaves()
    {
        await using var server = await TestServer.StartAsync("--Rooms:MaxConnections", "2");
        using var a = server.Player("A");
        using var b = server.Player("B");
        using var c = server.Player("C");
        await Pump.Connect(a, b);

        Assert.True(c.Client.ConnectToRegion("asia"));
        await Pump.Until(() => c.Client.State == ClientState.Disconnected, c);
        // The whole list is compared, so the refused client must not have been told of a
        // connection first.
        Assert.Equal(["Disconnected:ConnectionFailed"], c.Calls);
        Assert.True(a.Client.IsConnectedAndReady);

        a.Client.Disconnect();
        await Pump.Until(() => a.Client.State == ClientState.Disconnected, a);
        await Pump.Until(
            () =>
            {
                // The server may free the place a little after the leaving client sees itself
                // disconnected, so a refused attempt is repeated. Asking only when disconnected
                // keeps a new attempt from starting over one still under way.
                if (c.Client.State == ClientState.Disconnected)
                {
                    c.Client.ConnectToRegion("asia");
                }
                return c.Client.IsConnectedAndReady;
            },
            c);
    }
}
