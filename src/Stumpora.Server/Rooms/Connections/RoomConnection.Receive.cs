using System.Buffers;
using System.Net.WebSockets;
using System.Text.Json;
using Stumpora.Protocol;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    private async Task ReceiveLoop()
    {
        while (true)
        {
            // Waits for the next frame holding no buffer: an idle connection of thousands holds none.
            var first = await _socket.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None);
            if (first.MessageType == WebSocketMessageType.Close)
            {
                End(WebSocketCloseStatus.NormalClosure, "Bye");
                return;
            }
            var buffer = ArrayPool<byte>.Shared.Rent(_limits.MaxFrameBytes);
            try
            {
                if (!await ReceiveFrame(buffer.AsMemory(0, _limits.MaxFrameBytes), first))
                {
                    return;
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    /// <summary>Reads the rest of one frame and acts on it; false once the client's close came.</summary>
    private async Task<bool> ReceiveFrame(Memory<byte> buffer, ValueWebSocketReceiveResult result)
    {
        var length = 0;
        while (!result.EndOfMessage)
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
            result = await _socket.ReceiveAsync(buffer[length..], CancellationToken.None);
            length += result.Count;
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // The client's own close, or its answer to ours.
                End(WebSocketCloseStatus.NormalClosure, "Bye");
                return false;
            }
        }
        if (Ending)
        {
            // Read off the wire until the client answers the close, but no longer acted on.
            return true;
        }
        if (!_budget.TryTake())
        {
            Enqueue(FrameWriter.Error(null, $"Too many frames (at most {_limits.MaxFramesPerSecond} a second); this one was dropped"));
            return true;
        }
        if (result.MessageType != WebSocketMessageType.Text)
        {
            Enqueue(FrameWriter.Error(null, "Only JSON text frames are understood"));
            return true;
        }
        await Handle(buffer[..length]);
        return true;
    }

    private Task Handle(ReadOnlyMemory<byte> frame)
    {
        // Events are read off the bytes as they are; every other operation through a document.
        try
        {
            if (RaiseFrame.TryRead(frame.Span, MaxFrameDepth, out var raise))
            {
                Raise(raise, frame.Span);
                return Task.CompletedTask;
            }
        }
        catch (JsonException)
        {
            Enqueue(FrameWriter.Error(null, "Malformed frame: not valid JSON"));
            return Task.CompletedTask;
        }
        catch (WireException e)
        {
            Enqueue(FrameWriter.Error("raise", e.Message));
            return Task.CompletedTask;
        }
        return HandleOperation(frame);
    }

    private int MaxFrameDepth => (_limits.MaxValueDepth * 2) + 8;

    private async Task HandleOperation(ReadOnlyMemory<byte> frame)
    {
        string? op = null;
        try
        {
            using var document = JsonDocument.Parse(frame, new JsonDocumentOptions { MaxDepth = MaxFrameDepth });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("op", out var opElement) || opElement.ValueKind != JsonValueKind.String)
            {
                throw new WireException("A frame is a JSON object with a text \"op\"");
            }
            op = OpName(opElement);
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

    private static readonly (byte[] Utf8, string Name)[] Ops =
        [.. new[] { "time", "hello", "joinLobby", "leaveLobby", "create", "join", "joinRandom", "leave", "nick", "playerProps", "roomProps" }
            .Select(o => (System.Text.Encoding.UTF8.GetBytes(o), o))];

    /// <summary>A known operation's name as a constant, so the events' path makes no string for it.</summary>
    private static string OpName(JsonElement op)
    {
        foreach (var (utf8, name) in Ops)
        {
            if (op.ValueEquals(utf8))
            {
                return name;
            }
        }
        return op.GetString()!;
    }

    private Task Dispatch(string op, JsonElement root)
    {
        switch (op)
        {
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
            case DiceFrames.DrawOp:
                return DiceDraw(root);
            case DiceFrames.SeedOp:
                return DiceSeed(root);
            default:
                throw new WireException("Unknown operation");
        }
    }
}
