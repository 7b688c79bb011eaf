using System.Net.WebSockets;
using System.Text.Json;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    private async Task ReceiveLoop(CancellationToken stopping)
    {
        var buffer = new byte[_limits.MaxFrameBytes];
        while (_socket.State == WebSocketState.Open)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    // Too large: say so and close; nothing of it is read further.
                    Enqueue(FrameWriter.Error(null, $"Frame too large (at most {_limits.MaxFrameBytes} bytes)"));
                    await CloseAfterQueue(WebSocketCloseStatus.MessageTooBig, "Frame too large");
                    return;
                }
                result = await _socket.ReceiveAsync(buffer.AsMemory(length), stopping);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                await CloseAfterQueue(WebSocketCloseStatus.NormalClosure, "Bye");
                return;
            }
            if (!_budget.TryTake())
            {
                Enqueue(FrameWriter.Error(null, $"Too many frames (at most {_limits.MaxFramesPerSecond} a second); this one was dropped"));
                continue;
            }
            if (result.MessageType != WebSocketMessageType.Text)
            {
                Enqueue(FrameWriter.Error(null, "Only JSON text frames are understood"));
                continue;
            }
            await Handle(buffer.AsMemory(0, length));
        }
    }

    private async Task Handle(ReadOnlyMemory<byte> frame)
    {
        string? op = null;
        try
        {
            using var document = JsonDocument.Parse(frame, new JsonDocumentOptions { MaxDepth = (_limits.MaxValueDepth * 2) + 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("op", out var opElement) || opElement.ValueKind != JsonValueKind.String)
            {
                throw new WireException("A frame is a JSON object with a text \"op\"");
            }
            op = opElement.GetString();
            await Dispatch(op!, root);
        }
        catch (JsonException)
        {
            Enqueue(FrameWriter.Error(op, "Malformed frame: not valid JSON"));
        }
        catch (WireException e)
        {
            Enqueue(FrameWriter.Error(op, e.Message));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A room on a server that just went away, a cluster timeout: this request fails, the connection stays.
            _logger.LogWarning(e, "Connection {Id}: {Op} failed", Id, op);
            Enqueue(FrameWriter.Error(op, "The room service could not do that just now; try again"));
        }
    }

    private Task Dispatch(string op, JsonElement root)
    {
        switch (op)
        {
            case "raise":
                Raise(root);
                return Task.CompletedTask;
            case "time":
                Time(root);
                return Task.CompletedTask;
            case "hello":
                Hello(root);
                return Task.CompletedTask;
            case "joinLobby":
                Enqueue(FrameWriter.Write("joinedLobby", _ => { }));
                return Task.CompletedTask;
            case "leaveLobby":
                Enqueue(FrameWriter.Write("leftLobby", _ => { }));
                return Task.CompletedTask;
            case "create":
                return Create(root);
            case "join":
                return JoinByName(root);
            case "joinRandom":
                return JoinRandom(root);
            case "joinRandomOrCreate":
                return JoinRandomOrCreate(root);
            case "leave":
                return Leave(root);
            case "nick":
                return Nick(root);
            case "playerProps":
                return PlayerProperties(root);
            case "roomProps":
                return RoomProperties(root);
            default:
                throw new WireException("Unknown operation");
        }
    }

    /// <summary>Sends what is queued, then the close, then waits briefly for the client's close so nothing sent is lost to a reset.</summary>
    private async Task CloseAfterQueue(WebSocketCloseStatus status, string reason)
    {
        _closeWith = (status, reason);
        _outbox.Writer.TryComplete();
        await Task.WhenAny(_sender, Task.Delay(2000));
        if (_socket.State != WebSocketState.CloseSent)
        {
            return;
        }
        var sink = new byte[4096];
        using var timeout = new CancellationTokenSource(2000);
        try
        {
            while ((await _socket.ReceiveAsync(sink.AsMemory(), timeout.Token)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went without closing; the connection ends all the same.
        }
    }
}
