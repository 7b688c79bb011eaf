using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Stumpora.Tests.Online;

/// <summary>What the proxy does to frames: delays of up to a maximum (in the games' seconds) for a share of them, duplicates of events.</summary>
public sealed record Faults(double MaxDelaySeconds, double DuplicateShare, double DelayShare = 1);

/// <summary>
/// A room-service proxy on a loopback port between the games and the real server: it delays every
/// frame (keeping each direction's order, as a socket does), sends events twice, and can cut a
/// client's socket. Delays run on the games' clock, so the lock-stepped tests stay fast.
/// </summary>
public sealed class FaultyRoomProxy : IDisposable
{
    private readonly WebApplication _app;
    private readonly Uri _upstream;
    private readonly Faults _faults;
    private readonly Func<double> _clock;
    private readonly Random _random;
    private readonly List<WebSocket> _clients = [];
    private readonly List<ChannelWriter<(byte[] Frame, double At)>> _toClients = [];
    private readonly Lock _lock = new();

    public FaultyRoomProxy(Uri upstreamRooms, Faults faults, Func<double> clock, int seed)
    {
        _upstream = upstreamRooms;
        _faults = faults;
        _clock = clock;
        _random = new Random(seed);
        _app = WebApplication.CreateSlimBuilder().Build();
        _app.Urls.Add("http://127.0.0.1:0");
        _app.UseWebSockets();
        _app.Map("/rooms/ws", Relay);
        _app.StartAsync().GetAwaiter().GetResult();
        var http = new Uri(_app.Urls.First());
        Address = new Uri($"ws://{http.Authority}/rooms/ws");
    }

    public Uri Address { get; }

    public int Duplicated { get; private set; }

    /// <summary>Off, frames pass at once (the faults start once the match is under way).</summary>
    public bool Active { get; set; }

    /// <summary>On, new connections are refused (502), as a network that is still down.</summary>
    public bool Refusing { get; set; }

    /// <summary>Rewrites each frame a client sends (a modified client); null passes them as they are.</summary>
    public Func<string, string>? FromClient { get; set; }

    /// <summary>Rewrites each frame the server sends to the client (a forged answer); null passes them as they are.</summary>
    public Func<string, string>? ToClient { get; set; }

    /// <summary>Cuts every client's socket at once, without a close (the server sees the loss too).</summary>
    public void DropAll()
    {
        lock (_lock)
        {
            foreach (var c in _clients)
            {
                c.Abort();
            }
            _clients.Clear();
        }
    }

    private async Task Relay(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        if (Refusing)
        {
            context.Response.StatusCode = 502;
            return;
        }
        using var up = new ClientWebSocket();
        up.Options.SetRequestHeader("Authorization", context.Request.Headers.Authorization.ToString());
        try
        {
            await up.ConnectAsync(_upstream, context.RequestAborted);
        }
        catch (WebSocketException)
        {
            context.Response.StatusCode = 502;
            return;
        }
        using var down = await context.WebSockets.AcceptWebSocketAsync();
        lock (_lock)
        {
            _clients.Add(down);
        }
        await Task.WhenAny(Pump(down, up, () => FromClient), Pump(up, down, () => ToClient));
        // One side went: so does the other, as a broken connection would.
        down.Abort();
        up.Abort();
    }

    /// <summary>A frame from the "server" to every client, after what is on its way to them (a notice the real server would send).</summary>
    public void Inject(string frame)
    {
        lock (_lock)
        {
            foreach (var writer in _toClients)
            {
                writer.TryWrite((System.Text.Encoding.UTF8.GetBytes(frame), _clock()));
            }
        }
    }

    private async Task Pump(WebSocket from, WebSocket to, Func<Func<string, string>?> rewrite)
    {
        var queue = Channel.CreateUnbounded<(byte[] Frame, double At)>();
        lock (_lock)
        {
            if (_clients.Contains(to))
            {
                _toClients.Add(queue.Writer);
            }
        }
        var writer = Deliver(queue.Reader, to);
        var buffer = new byte[64 * 1024];
        var last = 0.0;
        try
        {
            while (true)
            {
                using var message = new MemoryStream();
                WebSocketReceiveResult result;
                do
                {
                    result = await from.ReceiveAsync(buffer, CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        return;
                    }
                    message.Write(buffer, 0, result.Count);
                }
                while (!result.EndOfMessage);
                var frame = message.ToArray();
                if (rewrite() is { } change)
                {
                    frame = System.Text.Encoding.UTF8.GetBytes(change(System.Text.Encoding.UTF8.GetString(frame)));
                }
                double delay, duplicate;
                lock (_lock)
                {
                    delay = Active && _random.NextDouble() < _faults.DelayShare ? _random.NextDouble() * _faults.MaxDelaySeconds : 0;
                    duplicate = Active ? _random.NextDouble() : 1;
                }
                last = Math.Max(last, _clock() + delay);
                queue.Writer.TryWrite((frame, last));
                if (duplicate < _faults.DuplicateShare && IsEvent(frame))
                {
                    Duplicated++;
                    queue.Writer.TryWrite((frame, last));
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            lock (_lock)
            {
                _toClients.Remove(queue.Writer);
            }
            queue.Writer.TryComplete();
            await writer;
        }
    }

    private async Task Deliver(ChannelReader<(byte[] Frame, double At)> queue, WebSocket to)
    {
        try
        {
            await foreach (var (frame, at) in queue.ReadAllAsync())
            {
                while (_clock() < at && to.State == WebSocketState.Open)
                {
                    await Task.Delay(1);
                }
                await to.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private static bool IsEvent(byte[] frame)
    {
        var text = System.Text.Encoding.UTF8.GetString(frame);
        return text.Contains("\"op\":\"raise\"", StringComparison.Ordinal) || text.Contains("\"ev\":\"event\"", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        DropAll();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
