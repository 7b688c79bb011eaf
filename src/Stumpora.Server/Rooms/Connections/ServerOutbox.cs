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
    /// <summary>Past this, the queued events wait for a call of their own: a backlog goes in bounded messages.</summary>
    public const int ChunkBytes = 256 * 1024;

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

    private async Task Pump()
    {
        while (true)
        {
            byte[] batch;
            lock (_full)
            {
                if (_full.TryDequeue(out var chunk))
                {
                    batch = chunk.WrittenSpan.ToArray();
                }
                else if (_open.WrittenCount > 0)
                {
                    batch = _open.WrittenSpan.ToArray();
                    _open.ResetWrittenCount();
                }
                else
                {
                    _sending = false;
                    return;
                }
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
