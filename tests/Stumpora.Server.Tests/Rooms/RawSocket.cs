using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A bare WebSocket speaking the protocol by hand, for frames the game's client would never send.</summary>
internal sealed class RawSocket : IDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[1 << 16];

    public WebSocket Socket => _socket;

    public static Task<RawSocket> ConnectAsync(TestServer server, string name = "raw") => ConnectAsync(server.Rooms, server.NewTicket(name));

    /// <summary>Connects with the given ticket, from <paramref name="from"/> (a loopback address such as 127.0.0.2) when one is given.</summary>
    public static async Task<RawSocket> ConnectAsync(Uri rooms, string ticket, IPAddress? from = null)
    {
        var raw = new RawSocket();
        raw._socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
        if (from is null)
        {
            await raw._socket.ConnectAsync(rooms, CancellationToken.None);
            return raw;
        }
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        using var invoker = new HttpMessageInvoker(handler);
        await raw._socket.ConnectAsync(rooms, invoker, CancellationToken.None);
        return raw;
    }

    /// <summary>
    /// Reads (and drops) frames until the server's close frame, answers it, and returns its code and
    /// reason; fails when the connection ends without one (a reset, or a close with no code).
    /// </summary>
    public async Task<(WebSocketCloseStatus Status, string Reason)> ExpectClose(TimeSpan? timeout = null)
    {
        using var cts = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        try
        {
            while ((await _socket.ReceiveAsync(_buffer.AsMemory(), cts.Token)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (WebSocketException e)
        {
            Assert.Fail($"The connection ended without a close frame: {e.Message} ({e.InnerException?.Message})");
        }
        var status = _socket.CloseStatus ?? throw new InvalidOperationException("A close frame without a code");
        Assert.False(string.IsNullOrWhiteSpace(_socket.CloseStatusDescription), "A close frame without a reason");
        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "ok", cts.Token);
        return (status, _socket.CloseStatusDescription!);
    }

    public Task SendAsync(string json) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task SendAsync(byte[] data, WebSocketMessageType type) => _socket.SendAsync(data, type, true, CancellationToken.None);

    /// <summary>The next frame, or null once the server has closed.</summary>
    public async Task<JsonElement?> ReceiveAsync(TimeSpan? timeout = null)
    {
        using var cts = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        using var message = new MemoryStream();
        while (true)
        {
            ValueWebSocketReceiveResult result;
            try
            {
                result = await _socket.ReceiveAsync(_buffer.AsMemory(), cts.Token);
            }
            catch (WebSocketException)
            {
                return null;
            }
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }
            message.Write(_buffer, 0, result.Count);
            if (result.EndOfMessage)
            {
                return JsonDocument.Parse(message.ToArray()).RootElement.Clone();
            }
        }
    }

    /// <summary>Reads frames until one has the given "ev".</summary>
    public async Task<JsonElement> Expect(string ev)
    {
        while (true)
        {
            var frame = await ReceiveAsync() ?? throw new InvalidOperationException($"Closed while waiting for {ev}");
            if (frame.GetProperty("ev").GetString() == ev)
            {
                return frame;
            }
        }
    }

    /// <summary>Says hello and reads the welcome: the server has let the socket in.</summary>
    public async Task<RawSocket> HelloAsync()
    {
        await SendAsync("""{"op":"hello"}""");
        await Expect("welcome");
        return this;
    }

    /// <summary>Joins a room by name: the failure's code and message, or "joined" (and then leaves it again).</summary>
    public async Task<(string Ev, int Code, string Message)> JoinByNameAsync(string name)
    {
        await SendAsync($$"""{"op":"join","name":"{{name}}"}""");
        while (true)
        {
            var frame = await ReceiveAsync() ?? throw new InvalidOperationException("Closed while joining " + name);
            var ev = frame.GetProperty("ev").GetString()!;
            if (ev == "joinFailed")
            {
                return (ev, frame.GetProperty("code").GetInt32(), frame.GetProperty("message").GetString()!);
            }
            if (ev == "joined")
            {
                await SendAsync("""{"op":"leave"}""");
                await Expect("left");
                return (ev, 0, "");
            }
        }
    }

    public void Dispose() => _socket.Dispose();
}
