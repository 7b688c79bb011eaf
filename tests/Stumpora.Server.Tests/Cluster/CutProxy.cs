/*
 * Relays loopback TCP connections to one host and port, and lets a test break and restore that
 * path. Listen opens a listener and starts AcceptLoop, which hands each accepted client to a Relay
 * running on its own. Relay opens a second connection to the target and copies bytes both ways
 * until one direction ends. Cut and Relay share the _open list under its lock, and Mend follows a
 * Cut, because it binds the same port again.
 */
using System.Net;
using System.Net.Sockets;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>A loopback TCP relay to one address that the test can cut (every connection broken, new ones refused) and mend, as a network between a server and its database.</summary>
internal sealed class CutProxy : IDisposable
{
    private readonly string _host;
    private readonly int _port;
    private readonly List<TcpClient> _open = [];
    private TcpListener? _listener;
    private CancellationTokenSource _stop = new();

    public CutProxy(string host, int port, int listenPort = 0)
    {
        (_host, _port) = (host, port);
        Listen(listenPort);
    }

    public int Port { get; private set; }

    public void Cut()
    {
        _stop.Cancel();
        _listener?.Stop();
        _listener = null;
        lock (_open)
        {
            foreach (var client in _open)
            {
                client.Dispose();
            }
            _open.Clear();
        }
    }

    public void Mend() => Listen(Port);

    private void Listen(int port)
    {
        // A cancelled source cannot be used again, so each listening period gets a new one.
        _stop = new CancellationTokenSource();
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // Port 0 makes the system pick a free port; the real number is kept so that Mend reopens
        // the one clients already know.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop(_listener, _stop.Token);
    }

    private async Task AcceptLoop(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Relay(client, stop);
        }
    }

    private async Task Relay(TcpClient client, CancellationToken stop)
    {
        var upstream = new TcpClient();
        lock (_open)
        {
            _open.Add(client);
            _open.Add(upstream);
        }
        try
        {
            await upstream.ConnectAsync(_host, _port, stop);
            // One finished direction is enough: the finally block then closes both sockets, which
            // also ends the other copy.
            await Task.WhenAny(client.GetStream().CopyToAsync(upstream.GetStream(), stop), upstream.GetStream().CopyToAsync(client.GetStream(), stop));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // Cut: both ends go.
        }
        finally
        {
            client.Dispose();
            upstream.Dispose();
        }
    }

    public void Dispose() => Cut();
}
