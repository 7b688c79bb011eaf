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

    public static async Task<RawSocket> ConnectAsync(TestServer server, string name = "raw")
    {
        var raw = new RawSocket();
        raw._socket.Options.SetRequestHeader("Authorization", "Bearer " + server.NewTicket(name));
        await raw._socket.ConnectAsync(server.Rooms, CancellationToken.None);
        return raw;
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

    public void Dispose() => _socket.Dispose();
}
