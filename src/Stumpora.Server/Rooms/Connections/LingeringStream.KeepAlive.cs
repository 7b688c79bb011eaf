using System.Runtime.CompilerServices;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The keep-alive, kept here rather than in the WebSocket: the WebSocket's own keeps a timer for
/// every socket, which a server of many thousands cannot afford. One sweep for the whole process
/// (<see cref="KeepAliveSweep"/>) asks each stream in turn; a ping goes out on a quiet connection
/// and anything the client sends after it, its pong or a frame, is its answer.
/// </summary>
internal sealed partial class LingeringStream
{
    // A ping with no payload; a server's frames are not masked.
    private static readonly byte[] Ping = [0x89, 0x00];

    // Writes go out one whole frame at a time, so the sweep's ping never lands inside a frame of the WebSocket's.
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private long _lastHeard = Environment.TickCount64;
    private long _pingSentAt;
    private volatile bool _reading;

    /// <summary>Whether the client is heard from often enough; sends the ping that asks it.</summary>
    public KeepAliveState Check(long now, long intervalMs, long timeoutMs)
    {
        // While nothing is being read (a request of this client's is in hand) its answer may wait unread.
        var heard = _reading ? Volatile.Read(ref _lastHeard) : now;
        if (_pingSentAt != 0)
        {
            if (heard >= _pingSentAt)
            {
                _pingSentAt = 0;
            }
            else
            {
                return now - _pingSentAt >= timeoutMs ? KeepAliveState.TimedOut : KeepAliveState.Asked;
            }
        }
        if (now - heard < intervalMs || _closeWritten)
        {
            return KeepAliveState.Heard;
        }
        _pingSentAt = now;
        _ = SendPingAsync();
        return KeepAliveState.Asked;
    }

    private async Task SendPingAsync()
    {
        try
        {
            await _writeGate.WaitAsync(_released.Token);
            try
            {
                // Nothing may follow a close.
                if (!_closeWritten)
                {
                    await inner.WriteAsync(Ping, _released.Token);
                }
            }
            finally
            {
                _writeGate.Release();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            // The connection is gone; its receive loop finds out by itself.
        }
    }

    private ValueTask<int> Heard(ValueTask<int> read)
    {
        if (read.IsCompletedSuccessfully)
        {
            var count = read.Result;
            if (count > 0)
            {
                Volatile.Write(ref _lastHeard, Environment.TickCount64);
            }
            return Turn(count);
        }
        return HeardLater(read);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<int> HeardLater(ValueTask<int> read)
    {
        _reading = true;
        try
        {
            var count = await read;
            if (count > 0)
            {
                Volatile.Write(ref _lastHeard, Environment.TickCount64);
            }
            return await Turn(count);
        }
        finally
        {
            _reading = false;
        }
    }

    /// <summary>
    /// Whole server frames written as they are (see <see cref="SocketOutbox"/>), one write for all of
    /// them; nothing goes out once a close has.
    /// </summary>
    public ValueTask WriteFramesAsync(ReadOnlyMemory<byte> frames) =>
        _closeWritten ? ValueTask.CompletedTask : WriteGated(frames, _released.Token);

    private ValueTask WriteGated(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        if (!_writeGate.Wait(0))
        {
            return WriteGatedAsync(buffer, cancellationToken);
        }
        ValueTask write;
        try
        {
            write = inner.WriteAsync(buffer, cancellationToken);
        }
        catch
        {
            _writeGate.Release();
            throw;
        }
        if (write.IsCompletedSuccessfully)
        {
            _writeGate.Release();
            return ValueTask.CompletedTask;
        }
        return ReleaseAfter(write);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask ReleaseAfter(ValueTask write)
    {
        try
        {
            await write;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask WriteGatedAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken);
        try
        {
            await inner.WriteAsync(buffer, cancellationToken);
        }
        finally
        {
            _writeGate.Release();
        }
    }
}
