/*
 * Runs one WebSocket connection from handshake to disposal on background tasks, turning what
 * happens into Incoming items for the callback. Start launches RunAsync, which connects, then runs
 * WriteLoop, draining the outbox channel, beside ReadLoop, whose return ends the connection.
 * Frames may be queued before Start, as RoomClient does with its hello, and wait in the channel
 * until the handshake is done. Opened comes before the frames and Closed comes last.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;

namespace Stumpora.Game.Platform.Rooms;

/// <summary>
/// One connection to the service. Its reader and writer run off the main loop and only hand
/// what they see to <c>post</c>; nothing of the game is touched here.
/// </summary>
internal sealed class RoomSocket
{
    /// <summary>
    /// Cap on one reassembled message: 1 &lt;&lt; 20 is 1,048,576 bytes, so sixteen full 64 KiB
    /// reads still pass and one byte more ends the connection.
    /// </summary>
    private const int MaxIncomingBytes = 1 << 20;
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Action<Incoming> _post;
    private readonly Uri _server;
    /// <summary>
    /// Written by the caller of Close and read on the background tasks, hence volatile.
    /// </summary>
    private volatile bool _closing;

    public RoomSocket(Uri server, string ticket, Action<Incoming> post)
    {
        _server = server;
        _post = post;
        _socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
        // Without this HttpStatusCode is not filled in, and RunAsync could not tell a refused
        // ticket from an unreachable server.
        _socket.Options.CollectHttpResponseDetails = true;
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        // A peer silent for this long makes the pending receive fail, which ReadLoop reports as
        // ConnectionLost.
        _socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>The reason the server gave in its close frame; null until then.</summary>
    public string? CloseReason { get; private set; }

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Queues a frame; frames leave in the order they were queued.</summary>
    public void Send(byte[] frame) => _outbox.Writer.TryWrite(frame);

    /// <summary>Cuts the connection at once, with no close: as a network that went away.</summary>
    public void Abort() => _socket.Abort();

    /// <summary>Sends what is queued, then closes.</summary>
    public void Close()
    {
        // Set before the channel completes, so the writer woken by the completion already sees it
        // and sends the close frame.
        _closing = true;
        _outbox.Writer.TryComplete();
    }

    private async Task RunAsync()
    {
        try
        {
            await _socket.ConnectAsync(_server, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or IOException or OperationCanceledException)
        {
            var cause = _socket.HttpStatusCode == HttpStatusCode.Unauthorized ? DisconnectCause.InvalidAuthentication : DisconnectCause.ConnectionFailed;
            Post(IncomingKind.Closed, default, cause);
            _socket.Dispose();
            return;
        }
        Post(IncomingKind.Opened, default, DisconnectCause.None);
        var writer = WriteLoop();
        var cause2 = await ReadLoop();
        // Completing the outbox ends an idle writer and the abort frees one stuck in a send; the
        // socket is disposed only once the writer has finished with it.
        _outbox.Writer.TryComplete();
        _socket.Abort();
        await writer;
        _socket.Dispose();
        // Once Close was called, any ending counts as the client's own, even if the reader saw an
        // error or the server's close.
        Post(IncomingKind.Closed, default, _closing ? DisconnectCause.DisconnectByClientLogic : cause2);
    }

    private async Task<DisconnectCause> ReadLoop()
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    CloseReason = _socket.CloseStatusDescription;
                    return DisconnectCause.DisconnectByServer;
                }
                message.Write(buffer, 0, result.Count);
                // Tested on each fragment, before the end of the message, so a message that never
                // ends cannot grow the buffer without limit.
                if (message.Length > MaxIncomingBytes)
                {
                    return DisconnectCause.ConnectionLost;
                }
                if (!result.EndOfMessage)
                {
                    continue;
                }
                if (result.MessageType == WebSocketMessageType.Text)
                {
                    using var document = JsonDocument.Parse(message.GetBuffer().AsMemory(0, (int)message.Length));
                    // The clone outlives both the disposed document and the message buffer, which
                    // the next message overwrites.
                    Post(IncomingKind.Frame, document.RootElement.Clone(), DisconnectCause.None);
                }
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or JsonException or ObjectDisposedException)
        {
            return DisconnectCause.ConnectionLost;
        }
    }

    private async Task WriteLoop()
    {
        try
        {
            await foreach (var frame in _outbox.Reader.ReadAllAsync())
            {
                await _socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }
            // The channel also completes when the reader has ended; only a local Close on a still
            // open socket says goodbye.
            if (_closing && _socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // Sends the close frame without waiting for the reply, which ReadLoop receives as
                // the server's close.
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "Bye", timeout.Token);
                // A server that never answers the close does not keep us waiting.
                _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => _socket.Abort(), TaskScheduler.Default);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            _socket.Abort();
        }
    }

    private void Post(IncomingKind kind, JsonElement frame, DisconnectCause cause) => _post(new Incoming(this, kind, frame, cause));
}
