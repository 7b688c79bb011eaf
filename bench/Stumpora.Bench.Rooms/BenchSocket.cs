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
    private readonly ClientWebSocket _socket = new();
    private readonly BenchStats _stats;

    private BenchSocket(BenchStats stats) => _stats = stats;

    public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool Open => _socket.State == WebSocketState.Open;

    public static async Task<BenchSocket> ConnectAsync(Uri server, string ticket, BenchStats stats)
    {
        var s = new BenchSocket(stats);
        s._socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
        s._socket.Options.KeepAliveInterval = Timeout.InfiniteTimeSpan;
        await s._socket.ConnectAsync(server, CancellationToken.None);
        _ = Task.Run(s.ReceiveLoop);
        return s;
    }

    public Task SendAsync(string json) => SendAsync(Encoding.UTF8.GetBytes(json));

    public Task SendAsync(byte[] frame) => _socket.SendAsync(frame.AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None).AsTask();

    /// <summary>An event to the whole room carrying the moment it was sent.</summary>
    public Task SendStampedAsync() =>
        SendAsync("{\"op\":\"raise\",\"code\":1,\"to\":\"all\",\"data\":{\"d\":" + Stopwatch.GetTimestamp() + "}}");

    public async Task CloseAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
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
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
                OnFrame(buffer.AsSpan(0, length));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        _stats.Disconnected();
        Joined.TrySetException(new InvalidOperationException("closed"));
        Entered.TrySetException(new InvalidOperationException("closed"));
    }

    private void OnFrame(ReadOnlySpan<byte> frame)
    {
        if (frame.IndexOf(EventTag) >= 0)
        {
            var at = frame.LastIndexOf(StampTag);
            if (at >= 0 && Utf8Parser.TryParse(frame[(at + StampTag.Length)..], out long sent, out _))
            {
                _stats.Delivered(Stopwatch.GetElapsedTime(sent).TotalMicroseconds);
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
