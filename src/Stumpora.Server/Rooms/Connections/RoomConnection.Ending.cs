using System.Net.WebSockets;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    /// <summary>How long an ended connection has to take its last frames and answer the close before it is cut.</summary>
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(5);

    private int _ending;
    private (WebSocketCloseStatus Status, string Reason)? _closeWith;
    private CancellationTokenSource? _deadline;

    private bool Ending => Volatile.Read(ref _ending) != 0;

    /// <summary>The close the connection was ended with; null while it runs.</summary>
    public (WebSocketCloseStatus Status, string Reason)? CloseReason => Ending ? _closeWith : null;

    /// <summary>
    /// Ends the connection from the server's side, from any thread, once: the player leaves its room at
    /// once; the client gets what is queued (unless it stopped reading), then a close frame with the
    /// code and the reason, and a few seconds to answer it before the socket is cut.
    /// </summary>
    public void End(WebSocketCloseStatus status, string reason, bool dropQueued = false)
    {
        if (Interlocked.Exchange(ref _ending, 1) != 0)
        {
            return;
        }
        _closeWith = (status, reason);
        var deadline = new CancellationTokenSource(CloseGrace);
        deadline.Token.Register(_socket.Abort);
        _deadline = deadline;
        _outbox.Complete(dropQueued);
        _ = LeaveCurrentRoom();
    }

    /// <summary>After a close sent with nobody reading: reads until the client's answer, so the socket closes with nothing unread.</summary>
    private async Task AwaitClientClose()
    {
        if (_socket.State != WebSocketState.CloseSent)
        {
            return;
        }
        var sink = new byte[1024];
        try
        {
            while ((await _socket.ReceiveAsync(sink.AsMemory(), CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The client went without answering; the deadline has cut the socket.
        }
    }
}
