using System.Buffers;
using System.Buffers.Binary;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The frames queued for one client, in order, at most <c>capacity</c> of them. The thread that queues
/// a frame on an idle socket writes it out at once, with no hand-over to another thread; frames that
/// come while a write is on its way go out together in the next one, as one write to the socket.
/// </summary>
internal sealed class SocketOutbox(LingeringStream stream, int capacity)
{
    // One write carries frames up to about this many bytes (always at least one frame).
    private const int BatchBytes = 64 * 1024;

    private readonly Queue<SharedFrame> _queued = new();
    private readonly TaskCompletionSource<bool> _drained = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _writing;
    private bool _completed;
    private bool _dropped;
    private bool _failed;

    /// <summary>
    /// Ends when the outbox is completed and what it holds is written or dropped (true), or when a
    /// write failed (false): the close may follow only after the last frame.
    /// </summary>
    public Task<bool> Drained => _drained.Task;

    /// <summary>A write failed: the socket is broken, and nothing more is taken.</summary>
    public bool Broken => Volatile.Read(ref _failed);

    /// <summary>Queues a frame the caller holds for this queue; false when it is full, completed or broken (the frame is not kept).</summary>
    public bool TryAdd(SharedFrame frame)
    {
        lock (_queued)
        {
            if (_completed || _dropped || _failed || _queued.Count >= capacity)
            {
                return false;
            }
            _queued.Enqueue(frame);
            if (_writing)
            {
                return true;
            }
            _writing = true;
        }
        Pump();
        return true;
    }

    /// <summary>Takes no more frames; <paramref name="dropQueued"/> lets go of those not yet written.</summary>
    public void Complete(bool dropQueued)
    {
        bool idle;
        lock (_queued)
        {
            if (_completed)
            {
                return;
            }
            _completed = true;
            if (dropQueued)
            {
                _dropped = true;
                ReleaseQueued();
            }
            idle = !_writing;
        }
        if (idle)
        {
            _drained.TrySetResult(!_failed);
        }
    }

    /// <summary>Writes batches until the queue is empty, on this thread while each write completes at once.</summary>
    private void Pump()
    {
        while (TakeBatch() is { } batch)
        {
            ValueTask write;
            try
            {
                write = stream.WriteFramesAsync(batch.Bytes.AsMemory(0, batch.Length));
            }
            catch (Exception e) when (IsBroken(e))
            {
                Failed(batch.Bytes);
                return;
            }
            if (!write.IsCompletedSuccessfully)
            {
                _ = AwaitWrite(write, batch.Bytes);
                return;
            }
            write.GetAwaiter().GetResult();
            ArrayPool<byte>.Shared.Return(batch.Bytes);
        }
    }

    private async Task AwaitWrite(ValueTask write, byte[] bytes)
    {
        try
        {
            await write;
        }
        catch (Exception e) when (IsBroken(e))
        {
            Failed(bytes);
            return;
        }
        ArrayPool<byte>.Shared.Return(bytes);
        Pump();
    }

    /// <summary>The queued frames as WebSocket text frames in one buffer; null (and the pump stops) when none are left.</summary>
    private (byte[] Bytes, int Length)? TakeBatch()
    {
        lock (_queued)
        {
            if (_queued.Count == 0 || _dropped || _failed)
            {
                _writing = false;
                if (_completed)
                {
                    _drained.TrySetResult(!_failed);
                }
                return null;
            }
            var size = 0;
            var count = 0;
            foreach (var frame in _queued)
            {
                if (count > 0 && size + frame.Length + MaxHeader > BatchBytes)
                {
                    break;
                }
                size += frame.Length + MaxHeader;
                count++;
            }
            var bytes = ArrayPool<byte>.Shared.Rent(size);
            var length = 0;
            for (var i = 0; i < count; i++)
            {
                var frame = _queued.Dequeue();
                length += WriteFrame(frame.Memory.Span, bytes.AsSpan(length));
                frame.Release();
            }
            return (bytes, length);
        }
    }

    private const int MaxHeader = 10;

    /// <summary>A final text frame as a server writes it (no mask), header and payload.</summary>
    internal static int WriteFrame(ReadOnlySpan<byte> payload, Span<byte> into)
    {
        into[0] = 0x81;
        int header;
        if (payload.Length < 126)
        {
            into[1] = (byte)payload.Length;
            header = 2;
        }
        else if (payload.Length <= ushort.MaxValue)
        {
            into[1] = 126;
            BinaryPrimitives.WriteUInt16BigEndian(into[2..], (ushort)payload.Length);
            header = 4;
        }
        else
        {
            into[1] = 127;
            BinaryPrimitives.WriteUInt64BigEndian(into[2..], (ulong)payload.Length);
            header = 10;
        }
        payload.CopyTo(into[header..]);
        return header + payload.Length;
    }

    private void Failed(byte[] bytes)
    {
        ArrayPool<byte>.Shared.Return(bytes);
        lock (_queued)
        {
            _failed = true;
            _writing = false;
            ReleaseQueued();
        }
        _drained.TrySetResult(false);
    }

    private void ReleaseQueued()
    {
        while (_queued.TryDequeue(out var frame))
        {
            frame.Release();
        }
    }

    private static bool IsBroken(Exception e) =>
        e is IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException;
}
