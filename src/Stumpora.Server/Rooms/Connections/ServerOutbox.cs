using System.Buffers;
using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The events of every connection of this server bound for one other server: one call on its way at
/// a time, carrying all that queued meanwhile, the next leaving as soon as it returns. Order holds
/// per receiver, since the calls go one after another and each is delivered in its own order.
/// </summary>
internal sealed class ServerOutbox(IServerRelay destination, ILogger logger)
{
    /// <summary>The queue is kept in pieces of about this size, so a backlog is never copied whole to grow it.</summary>
    public const int ChunkBytes = 32 * 1024;

    /// <summary>
    /// Most a call carries: under the large-object heap's threshold, since a batch is an array on both
    /// servers and arrays there are collected only with the whole heap, whose pauses would grow the backlog.
    /// </summary>
    public const int MaxBatchBytes = 64 * 1024;

    private readonly Queue<ArrayBufferWriter<byte>> _full = new();
    private ArrayBufferWriter<byte> _open = new(4096);
    private bool _sending;

    public void Add(Guid connection, string room, ReadOnlySpan<byte> frame)
    {
        lock (_full)
        {
            RelayBatch.Write(_open, connection, room, frame);
            if (_open.WrittenCount >= ChunkBytes)
            {
                _full.Enqueue(_open);
                _open = new ArrayBufferWriter<byte>(4096);
            }
            if (_sending)
            {
                return;
            }
            _sending = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static outbox => _ = outbox.Pump(), this, preferLocal: false);
    }

    /// <summary>The oldest queued events, whole chunks first, up to <see cref="MaxBatchBytes"/> (at least one chunk).</summary>
    private byte[] Take()
    {
        var size = 0;
        var chunks = 0;
        foreach (var chunk in _full)
        {
            if (chunks > 0 && size + chunk.WrittenCount > MaxBatchBytes)
            {
                break;
            }
            size += chunk.WrittenCount;
            chunks++;
        }
        var open = chunks == _full.Count && size + _open.WrittenCount <= MaxBatchBytes;
        var batch = new byte[size + (open ? _open.WrittenCount : 0)];
        var at = 0;
        for (var i = 0; i < chunks; i++)
        {
            var chunk = _full.Dequeue();
            chunk.WrittenSpan.CopyTo(batch.AsSpan(at));
            at += chunk.WrittenCount;
        }
        if (open)
        {
            _open.WrittenSpan.CopyTo(batch.AsSpan(at));
            _open.ResetWrittenCount();
        }
        return batch;
    }

    private async Task Pump()
    {
        while (true)
        {
            byte[] batch;
            lock (_full)
            {
                if (_full.Count == 0 && _open.WrittenCount == 0)
                {
                    _sending = false;
                    return;
                }
                batch = Take();
            }
            try
            {
                await destination.Deliver(batch);
            }
            catch (Exception e)
            {
                // A server that died takes its connections with it; those of the living go on.
                logger.LogWarning("Relay to another server failed ({Bytes} bytes of events dropped): {Error}", batch.Length, e.Message);
            }
        }
    }
}
