namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The connection's byte stream, passed through unchanged, that outlives the WebSocket on it: a TCP
/// socket closed with unread input is reset, and the reset throws away the close frame the client
/// has not read yet. <see cref="LingerAsync"/> reads what is left first, so the host's close is an
/// orderly one. The host closes the stream when the request ends.
/// </summary>
internal sealed class LingeringStream(Stream inner) : Stream
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(2);

    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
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

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    // The WebSocket's dispose (also at an abort) is ignored: the stream is still to be read off.
    protected override void Dispose(bool disposing)
    {
    }

    public override ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
