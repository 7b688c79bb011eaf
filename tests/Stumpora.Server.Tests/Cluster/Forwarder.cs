using System.Net;
using System.Net.Sockets;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>
/// A loopback TCP forwarder standing for the load balancer in front of a cluster: each connection
/// goes to the server it names at that moment, so a client whose server died reaches a living one.
/// </summary>
internal sealed class Forwarder : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public Forwarder(Uri target)
    {
        Target = target;
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>Where new connections go (the host and port of a server).</summary>
    public Uri Target { get; set; }

    public Uri Rooms => new($"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/rooms/ws");

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Relay(client, Target);
        }
    }

    private async Task Relay(TcpClient client, Uri target)
    {
        using (client)
        using (var upstream = new TcpClient())
        {
            try
            {
                await upstream.ConnectAsync(target.Host, target.Port, _stop.Token);
                var a = client.GetStream().CopyToAsync(upstream.GetStream(), _stop.Token);
                var b = upstream.GetStream().CopyToAsync(client.GetStream(), _stop.Token);
                await Task.WhenAny(a, b);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
            {
                // Either side went: so does the other, as through a real balancer.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
