namespace Stumpora.Server.Tests.Rooms;

/// <summary>The keep-alive from the client's side: answering the server's pings is all a quiet client has to do.</summary>
public sealed class KeepAliveTests
{
    [Fact]
    public async Task A_quiet_client_that_answers_the_pings_stays_well_past_the_timeout_and_a_deaf_one_is_let_go()
    {
        await using var server = await TestServer.StartAsync("--Rooms:KeepAliveSeconds", "1", "--Rooms:KeepAliveTimeoutSeconds", "1");
        // A WebSocket client answers pings while a read is pending; the raw TCP one never reads.
        using var quiet = await RawSocket.ConnectAsync(server, "quiet");
        using var deaf = await RawTcp.UpgradeAsync(server.Rooms, server.NewTicket("deaf"));
        var reading = quiet.ReceiveAsync(TimeSpan.FromSeconds(15));
        await Task.Delay(TimeSpan.FromSeconds(5));
        Assert.False(reading.IsCompleted);
        await quiet.SendAsync("""{"op":"time","t":1}""");
        var answer = await reading;
        Assert.Equal("time", answer?.GetProperty("ev").GetString());

        var (code, reason, _) = await deaf.ReadToClose(TimeSpan.FromSeconds(10), answer: false);
        Assert.Equal(1011, code);
        Assert.Contains("No answer", reason);
    }
}
