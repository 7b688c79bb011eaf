/*
 * Provokes the server into ending connections in four ways (an oversize frame, an invalid frame, a
 * silent client and a shutdown) and checks the close code, and the reason where one is expected.
 * RawSocket is used where a normal WebSocket client will do, and RawTcp where the test must write
 * invalid frames or leave pings unanswered. The first two tests share the fixture's server; the
 * others start their own, because they change its settings or stop it.
 */
using System.Net.WebSockets;
using System.Text;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Every connection the server ends gets a close frame with a code and a reason first, never a bare reset.</summary>
public sealed class CloseFrameTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Whether a close gets through while data is still arriving depends on timing, so the first
    /// two tests make this many attempts in parallel.
    /// </summary>
    private const int Tries = 20;

    private TestServer Server => fixture.Server;

    [Fact]
    public async Task A_frame_too_large_is_answered_with_a_close_even_while_the_client_goes_on_sending()
    {
        var tooLarge = Encoding.UTF8.GetBytes("{\"op\":\"raise\",\"data\":{\"s\":\"" + new string('x', 40_000) + "\"}}");
        var small = Encoding.UTF8.GetBytes("""{"op":"time","t":1}""");
        await Task.WhenAll(Enumerable.Range(0, Tries).Select(async i =>
        {
            using var raw = await RawSocket.ConnectAsync(Server, "big" + i);
            // Sends from a task of its own, so that up to 200 small frames arrive behind the
            // oversize one while the close is being awaited.
            var sending = Task.Run(async () =>
            {
                try
                {
                    await raw.SendAsync(tooLarge, WebSocketMessageType.Text);
                    for (var n = 0; n < 200; n++)
                    {
                        await raw.SendAsync(small, WebSocketMessageType.Text);
                    }
                }
                catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
                {
                    // The server has closed; what was still to send goes nowhere.
                }
            });
            var (status, reason) = await raw.ExpectClose();
            Assert.Equal(WebSocketCloseStatus.MessageTooBig, status);
            Assert.Contains("too large", reason, StringComparison.OrdinalIgnoreCase);
            // Awaited before the socket is disposed, and so that any exception other than the
            // three expected kinds fails the test.
            await sending;
        }));
    }

    [Fact]
    public async Task A_broken_websocket_frame_gets_a_protocol_error_close_and_a_clean_end_of_the_stream()
    {
        var results = await Task.WhenAll(Enumerable.Range(0, Tries).Select(async i =>
        {
            using var tcp = await RawTcp.UpgradeAsync(Server.Rooms, Server.NewTicket("broken" + i));
            // A reserved opcode, and more frames behind it that the server will never read.
            var burst = new MemoryStream();
            burst.Write(RawTcp.Frame(3, [1, 2, 3]));
            for (var n = 0; n < 50; n++)
            {
                burst.Write(RawTcp.Text("""{"op":"time","t":1}"""));
            }
            await tcp.SendAsync(burst.ToArray());
            // Reads on past the close frame: the result must also say how the stream ended, and
            // "end" is the only ending accepted.
            return await tcp.ReadToClose(TimeSpan.FromSeconds(10));
        }));
        // The runtime's WebSocket writes this close itself, with the code alone.
        Assert.All(results, r => Assert.Equal(((int)WebSocketCloseStatus.ProtocolError, "end"), (r.Code, r.End)));
    }

    [Fact]
    public async Task A_client_that_stops_reading_past_the_keep_alive_finds_the_reason_after_its_frames_when_it_reads_again()
    {
        // With one second between pings and one second to answer, the four seconds of silence
        // below are well past the limit.
        await using var server = await TestServer.StartAsync("--Rooms:KeepAliveSeconds", "1", "--Rooms:KeepAliveTimeoutSeconds", "1");
        using var tcp = await RawTcp.UpgradeAsync(server.Rooms, server.NewTicket("asleep"));
        // The answer to this stays unread during the silence, so the close has to be found behind
        // frames already sent.
        await tcp.SendAsync(RawTcp.Text("""{"op":"hello"}"""));
        // Reads nothing, so it answers no ping: the server's WebSocket gives up on it by itself.
        await Task.Delay(TimeSpan.FromSeconds(4));
        var (code, reason, end) = await tcp.ReadToClose(TimeSpan.FromSeconds(10), answer: false);
        Assert.Equal(((int)WebSocketCloseStatus.InternalServerError, "end"), (code, end));
        Assert.Contains("No answer", reason);
    }

    [Fact]
    public async Task A_server_that_stops_closes_its_connections_with_going_away_first()
    {
        var server = await TestServer.StartAsync();
        using var player = server.Player("Player");
        await Pump.Connect(player);
        Assert.True(player.Client.CreateRoom(null, StakeRooms.Options("stop")));
        await Pump.Until(() => player.Client.InRoom, player);
        using var raw = await RawSocket.ConnectAsync(server, "stopping");
        // Starts waiting before the server is told to stop, so the close is read as it comes.
        var closing = raw.ExpectClose();

        // Not awaited yet: the clients must take their closes while the shutdown is running.
        var stop = server.DisposeAsync().AsTask();
        var (status, reason) = await closing;
        // This is code 1001, which the WebSocket standard calls "going away".
        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, status);
        Assert.Contains("stopping", reason);
        await Pump.Until(() => player.Saw("Disconnected:DisconnectByServer"), player);
        // WhenAny returns whichever task ends first, so this fails if the shutdown takes longer
        // than ten seconds.
        Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(10))));
    }
}
