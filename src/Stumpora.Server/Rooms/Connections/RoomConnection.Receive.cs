using System.Net.WebSockets;
using System.Text.Json;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    private async Task ReceiveLoop()
    {
        var buffer = new byte[_limits.MaxFrameBytes];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    if (!Ending)
                    {
                        Enqueue(FrameWriter.Error(null, $"Frame too large (at most {_limits.MaxFrameBytes} bytes)"));
                        End(WebSocketCloseStatus.MessageTooBig, "Frame too large");
                    }
                    // The rest of it is read and dropped.
                    length = 0;
                }
                // No token: the WebSocket then stops a pending read through its stream when it aborts (see LingeringStream).
                result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                // The client's own close, or its answer to ours.
                End(WebSocketCloseStatus.NormalClosure, "Bye");
                return;
            }
            if (Ending)
            {
                // Read off the wire until the client answers the close, but no longer acted on.
                continue;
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
}
