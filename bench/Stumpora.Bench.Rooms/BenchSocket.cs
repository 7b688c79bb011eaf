using System.Buffers.Text;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Stumpora.Bench.Rooms;

/// <summary>One load connection speaking the room protocol by hand, as lean as a client can be.</summary>
internal sealed class BenchSocket
{
    private static readonly byte[] EventTag = Encoding.UTF8.GetBytes("\"ev\":\"event\"");
    private static readonly byte[] JoinedTag = Encoding.UTF8.GetBytes("\"ev\":\"joined\"");
    private static readonly byte[] EnteredTag = Encoding.UTF8.GetBytes("\"ev\":\"entered\"");
    private static readonly byte[] ErrorTag = Encoding.UTF8.GetBytes("\"ev\":\"error\"");
    private static readonly byte[] StampTag = Encoding.UTF8.GetBytes("\"d\":");
    private static readonly byte[] StampedHead = Encoding.UTF8.GetBytes("{\"op\":\"raise\",\"code\":1,\"to\":\"all\",\"data\":{\"d\":");
    private const int StampDigits = 20;

    private readonly ClientWebSocket _socket = new();
    private readonly BenchStats _stats;
    private readonly long _epoch;
    // The event frame, made once: only its stamp is written again before each send.
    private readonly byte[] _stamped = [.. StampedHead, .. Enumerable.Repeat((byte)' ', StampDigits), .. "}}"u8];
    private Task? _pending;
    private volatile bool _closing;

    private BenchSocket(BenchStats stats, long epoch)
    {
        _stats = stats;
        _epoch = epoch;
    }

    public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool Open => _socket.State == WebSocketState.Open;

    /// <summary>Opens the connection; stamps are Stopwatch ticks since <paramref name="epoch"/>, small enough for a double.</summary>
    public static async Task<BenchSocket> ConnectAsync(Uri server, string ticket, BenchStats stats, long epoch)
    {
        var s = new BenchSocket(stats, epoch);
        s._socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
        s._socket.Options.KeepAliveInterval = Timeout.InfiniteTimeSpan;
        try
        {
            await s._socket.ConnectAsync(server, CancellationToken.None);
        }
        catch
        {
            // A refused socket is let go at once: left open, it would hold a file on the server.
            s._socket.Dispose();
            throw;
        }
        _ = Task.Run(s.ReceiveLoop);
        return s;
    }

    public Task SendAsync(string json) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// An event to the whole room carrying the moment it was sent, stamped just before it goes, from
    /// one sender thread. A send still pending from this socket's last turn is waited for first.
    /// </summary>
    /// <returns>When the send began (the stamp), or null when the socket failed.</returns>
    public long? SendStamped()
    {
        try
        {
            if (_pending is { } p)
            {
                p.GetAwaiter().GetResult();
                _pending = null;
            }
            var stamp = Stopwatch.GetTimestamp();
            var slot = _stamped.AsSpan(StampedHead.Length, StampDigits);
            slot.Fill((byte)' ');
            Utf8Formatter.TryFormat(stamp - _epoch, slot, out _);
            var send = _socket.SendAsync(_stamped.AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None);
            if (send.IsCompleted)
            {
                send.GetAwaiter().GetResult();
            }
            else
            {
                _pending = send.AsTask();
            }
            return stamp;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            return null;
        }
    }

    public async Task CloseAsync()
    {
        _closing = true;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            _socket.Abort();
        }
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                }
                while (!result.EndOfMessage && length < buffer.Length);
                // Taken first: what this process does with the frame is not the relay's time.
                var now = Stopwatch.GetTimestamp();
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (_closing)
                    {
                        return;
                    }
                    _stats.Error($"closed by the server: {(int?)_socket.CloseStatus} {_socket.CloseStatusDescription}");
                    break;
                }
                OnFrame(buffer.AsSpan(0, length), now);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        if (!_closing)
        {
            _stats.Disconnected();
        }
        Joined.TrySetException(new InvalidOperationException("closed"));
        Entered.TrySetException(new InvalidOperationException("closed"));
    }

    private void OnFrame(ReadOnlySpan<byte> frame, long now)
    {
        if (frame.IndexOf(EventTag) >= 0)
        {
            var at = frame.LastIndexOf(StampTag);
            if (at >= 0 && Utf8Parser.TryParse(frame[(at + StampTag.Length)..], out double sent, out _))
            {
                _stats.Delivered((long)Stopwatch.GetElapsedTime(_epoch + (long)sent, now).TotalMicroseconds);
            }
        }
        else if (frame.IndexOf(JoinedTag) >= 0)
        {
            Joined.TrySetResult();
        }
        else if (frame.IndexOf(EnteredTag) >= 0)
        {
            Entered.TrySetResult();
        }
        else if (frame.IndexOf(ErrorTag) >= 0)
        {
            _stats.Error(Encoding.UTF8.GetString(frame));
        }
    }
}
