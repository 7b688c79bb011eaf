/*
 * Builds HTTP clients whose connections start from a chosen loopback address, so that a server
 * telling callers apart by IP address sees several. ClientFrom wraps the client made by HttpFrom,
 * and both point at the test server's address.
 */
using System.Net;
using System.Net.Sockets;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Clients that reach the test server from other loopback addresses (127.0.0.N), as players on other machines would.</summary>
public static class Addresses
{
    public static HttpClient HttpFrom(TestBackend server, int lastByte)
    {
        var source = new IPAddress([127, 0, 0, (byte)lastByte]);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting is what fixes the source address; port 0 lets the
                    // system pick a free port.
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    // From here the stream owns the socket and closes it; until then a failure
                    // leaves that to the catch block.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public static BackendClient ClientFrom(TestBackend server, int lastByte) => new(HttpFrom(server, lastByte), server.Address);
}
