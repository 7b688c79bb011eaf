using System.Net.WebSockets;
using System.Text;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The connection's byte stream, passed through unchanged, that outlives the WebSocket on it: a TCP
/// socket closed with unread input is reset, and the reset throws away the close frame the client
/// has not read yet. <see cref="LingerAsync"/> reads what is left first, so the host's close is an
/// orderly one. The host closes the stream when the request ends.
/// </summary>
internal sealed partial class LingeringStream(Stream inner) : Stream
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(2);

    // The WebSocket ends a pending read or write by disposing its stream; here that cancels them instead.
    private readonly CancellationTokenSource _released = new();
    private volatile bool _closeWritten;

    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Writes a close frame when the WebSocket stopped without one (at a keep-alive timeout, say), so a
    /// client that reads again finds the reason after what it had been sent: the host's output holds
    /// whole frames however the WebSocket stopped. Waits at most a second for a client that does not read.
    /// </summary>
    public async Task WriteCloseIfNoneAsync(WebSocketCloseStatus status, string reason)
    {
        if (_closeWritten)
        {
            return;
        }
        var text = Encoding.UTF8.GetBytes(reason);
        var length = Math.Min(text.Length, 123);
        var frame = new byte[4 + length];
        frame[0] = 0x88;
        frame[1] = (byte)(2 + length);
        frame[2] = (byte)((int)status >> 8);
        frame[3] = (byte)status;
        text.AsSpan(0, length).CopyTo(frame.AsSpan(4));
        var write = WriteAndFlush(frame);
        await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(1)));
    }

    private async Task WriteAndFlush(byte[] frame)
    {
        try
        {
            await WriteGatedAsync(frame, CancellationToken.None);
            await inner.FlushAsync();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            // The connection is gone: nobody is left to tell.
        }
    }

    /// <summary>Reads and drops what the client still sends, until it ends its side, goes quiet, or 2 s pass.</summary>
    public async Task LingerAsync()
    {
        var sink = new byte[4096];
        var until = Environment.TickCount64 + (long)Longest.TotalMilliseconds;
        try
        {
            while (true)
            {
                // A read is left pending rather than cancelled; one still pending when the request ends just ends.
                var read = inner.ReadAsync(sink).AsTask();
                var wait = Math.Min(Quiet.TotalMilliseconds, until - Environment.TickCount64);
                if (wait <= 0 || await Task.WhenAny(read, Task.Delay(TimeSpan.FromMilliseconds(wait))) != read || await read == 0)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Gone or broken: nothing more to wait for.
        }
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Heard(inner.ReadAsync(buffer, Released(cancellationToken)));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // The WebSocket writes each frame in one piece, so the first byte holds its opcode (8: close).
        if (!buffer.IsEmpty && (buffer.Span[0] & 0x0F) == 8)
        {
            _closeWritten = true;
        }
        return WriteGated(buffer, Released(cancellationToken));
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("The WebSocket writes asynchronously");

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(Released(cancellationToken));

    public override void Flush() => inner.Flush();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    // The WebSocket's dispose (also at an abort) only ends what it was waiting for: the stream is still to be read off.
    protected override void Dispose(bool disposing) => Release();

    public override ValueTask DisposeAsync()
    {
        Release();
        return ValueTask.CompletedTask;
    }

    /// <summary>The WebSocket passes no token of its own (it disposes the stream to stop), so the release's goes in its place.</summary>
    private CancellationToken Released(CancellationToken given) => given.CanBeCanceled ? given : _released.Token;

    private void Release()
    {
        try
        {
            _released.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
