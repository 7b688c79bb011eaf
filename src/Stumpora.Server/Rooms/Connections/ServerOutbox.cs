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
    /// <summary>
    /// The queue is kept in pieces of about this size, and a call carries them as they are: each piece
    /// is an array on both servers, under the large-object heap's threshold (arrays there are collected
    /// only with the whole heap, and those pauses would grow the backlog they came from).
    /// </summary>
    public const int ChunkBytes = 32 * 1024;

    /// <summary>
    /// Most a call carries. Calls go one at a time, so a call carries what queued while the last one was
    /// on its way, or a slow round trip would cap the rate; past this a backlog goes in bounded messages.
    /// </summary>
    public const int MaxBatchBytes = 16 * 1024 * 1024;

    /// <summary>How long a sending thread waits for more before it ends (a server gone quiet, or dead, keeps none).</summary>
    public const int IdleSeconds = 10;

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
                Monitor.Pulse(_full);
                return;
            }
            _sending = true;
        }
        // A thread of its own, not the pool's: a busy server's pool has thousands of socket turns
        // queued, and a call that waits for a turn there to send and another to hear back waits long.
        new Thread(static outbox => ((ServerOutbox)outbox!).Pump()) { IsBackground = true, Name = "relay out" }.Start(this);
    }

    /// <summary>The oldest queued pieces, up to <see cref="MaxBatchBytes"/> (at least one).</summary>
    private byte[][] Take()
    {
        var batch = new List<byte[]>();
        var size = 0;
        while (_full.TryPeek(out var chunk) && (batch.Count == 0 || size + chunk.WrittenCount <= MaxBatchBytes))
        {
            batch.Add(_full.Dequeue().WrittenSpan.ToArray());
            size += chunk.WrittenCount;
        }
        if (_full.Count == 0 && _open.WrittenCount > 0 && size + _open.WrittenCount <= MaxBatchBytes)
        {
            batch.Add(_open.WrittenSpan.ToArray());
            _open.ResetWrittenCount();
        }
        return [.. batch];
    }

    /// <summary>Sends until the queue has stayed empty for <see cref="IdleSeconds"/>; then the thread ends, and the next event starts another.</summary>
    private void Pump()
    {
        while (true)
        {
            byte[][] batch;
            lock (_full)
            {
                while (_full.Count == 0 && _open.WrittenCount == 0)
                {
                    if (!Monitor.Wait(_full, TimeSpan.FromSeconds(IdleSeconds)) && _full.Count == 0 && _open.WrittenCount == 0)
                    {
                        _sending = false;
                        return;
                    }
                }
                batch = Take();
            }
            try
            {
                // Waited on here: the answer wakes this thread without a turn of the pool.
                destination.Deliver(batch).GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                // A server that died takes its connections with it; those of the living go on.
                logger.LogWarning("Relay to another server failed ({Bytes} bytes of events dropped): {Error}", batch.Sum(b => b.Length), e.Message);
            }
        }
    }
}
