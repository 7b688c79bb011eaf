using System.Net.WebSockets;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A server's client sockets and the open files its process may hold.</summary>
public sealed class FileBudgetTests
{
    private const int OpenFiles = 700;
    private const int Headroom = 16;

    [Fact]
    public async Task A_server_admits_what_its_files_leave_after_those_it_holds_and_stays_whole_when_full()
    {
        var tickets = SignedTickets.Fresh();
        await using var server = await ChildServer.StartAsync(tickets.Key, OpenFiles, "--Rooms:FileHeadroom", Headroom.ToString(System.Globalization.CultureInfo.InvariantCulture), "--Rooms:KeepAliveSeconds", "0");
        var before = Directory.GetFiles($"/proc/{server.ProcessId}/fd").Length;
        var sockets = new List<RawSocket>();
        try
        {
            // One account a socket, as many players would: the server alone says when it is full.
            var refused = false;
            while (!refused && sockets.Count < OpenFiles)
            {
                try
                {
                    sockets.Add(await RawSocket.ConnectAsync(server.Rooms, tickets.Mint($"filler-{sockets.Count}", "F")));
                }
                catch (WebSocketException e) when (e.Message.Contains("503", StringComparison.Ordinal))
                {
                    refused = true;
                }
            }
            Assert.True(refused);
            // What the server holds besides its clients was counted: the rest of the files are theirs, less
            // the headroom and what opened between the count here and the server's (at its first socket).
            Assert.InRange(sockets.Count, OpenFiles - before - Headroom - 20, OpenFiles - before - Headroom);

            // Full is refused, never out of files: the oldest and the newest sockets are still served.
            foreach (var socket in (RawSocket[])[sockets[0], sockets[^1]])
            {
                await socket.SendAsync("""{"op":"time","t":1}""");
                Assert.Equal("time", (await socket.Expect("time")).GetProperty("ev").GetString());
            }
            Assert.True(Directory.GetFiles($"/proc/{server.ProcessId}/fd").Length < OpenFiles - (Headroom / 2));

            // Places given back are taken again (the count since may have kept a file or two more for the rest).
            foreach (var left in sockets[..5])
            {
                left.Dispose();
            }
            sockets.RemoveRange(0, 5);
            RawSocket? late = null;
            for (var attempt = 0; late is null && attempt < 50; attempt++)
            {
                try
                {
                    late = await RawSocket.ConnectAsync(server.Rooms, tickets.Mint("late", "L"));
                }
                catch (WebSocketException)
                {
                    // The server finds the closed socket gone a moment later.
                    await Task.Delay(100);
                }
            }
            Assert.NotNull(late);
            sockets.Add(late);
        }
        finally
        {
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }
    }

    [Fact]
    public async Task Idle_connections_of_anyone_fill_the_places_and_the_server_refuses_rooms_instead_of_running_out_of_files()
    {
        var tickets = SignedTickets.Fresh();
        await using var server = await ChildServer.StartAsync(tickets.Key, OpenFiles, "--Rooms:FileHeadroom", Headroom.ToString(System.Globalization.CultureInfo.InvariantCulture), "--Rooms:KeepAliveSeconds", "0");
        using var first = await RawSocket.ConnectAsync(server.Rooms, tickets.Mint("first", "F"));
        var idle = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // Connections that never say a word need no ticket: each costs its owner one socket, and the server a file.
            // Past the places, short of the files' limit.
            var flood = OpenFiles - Directory.GetFiles($"/proc/{server.ProcessId}/fd").Length - (Headroom / 2);
            for (var i = 0; i < flood; i++)
            {
                var tcp = new System.Net.Sockets.TcpClient();
                await tcp.ConnectAsync(server.Rooms.Host, server.Rooms.Port);
                idle.Add(tcp);
            }
            // The count of the rest is at most 2 s old; the idle connections are counted as they come.
            await Task.Delay(TimeSpan.FromSeconds(2.5));
            var refused = await Assert.ThrowsAsync<WebSocketException>(() => RawSocket.ConnectAsync(server.Rooms, tickets.Mint("second", "S")));
            Assert.Contains("503", refused.Message, StringComparison.Ordinal);
            await first.SendAsync("""{"op":"time","t":1}""");
            await first.Expect("time");
        }
        finally
        {
            foreach (var tcp in idle)
            {
                tcp.Dispose();
            }
        }
        await Task.Delay(TimeSpan.FromSeconds(1));
        using var third = await RawSocket.ConnectAsync(server.Rooms, tickets.Mint("third", "T"));
    }
}
