using System.Buffers;
using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The events of the connections of this server bound for one other server (one lane of it): each call
/// carries all that queued since the last left, and up to <see cref="MaxInFlight"/> calls are on their
/// way at once, so an event waits for no round trip but its own. The calls are numbered; the receiving
/// server delivers them in their order (<see cref="RelayInbox"/>), whatever order they arrive in.
/// </summary>
internal sealed class ServerOutbox(IServerRelay destination, Guid from, int lane, ILogger logger)
{
    /// <summary>
    /// The queue is kept in pieces of about this size, and a call carries them as they are: each piece
    /// is an array on both servers, under the large-object heap's threshold (arrays there are collected
    /// only with the whole heap, and those pauses would grow the backlog they came from).
    /// </summary>
    public const int ChunkBytes = 32 * 1024;

    /// <summary>Most a call carries; past this a backlog goes in bounded messages.</summary>
    public const int MaxBatchBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Calls on their way at once. More cost a message each for fewer events; while this many are out,
    /// what comes meanwhile goes together in the next, so a slow other server gets fewer, larger calls.
    /// </summary>
    public const int MaxInFlight = 4;

    private readonly Queue<ArrayBufferWriter<byte>> _full = new();
    private ArrayBufferWriter<byte> _open = new(4096);
    private int _inFlight;
    private long _next;

    /// <summary>Queues an event; when fewer than <see cref="MaxInFlight"/> calls are out, what is queued leaves at once, from this thread.</summary>
    public void Add(Guid connection, string room, ReadOnlySpan<byte> frame)
    {
        byte[][] batch;
        long number;
        lock (_full)
        {
            RelayBatch.Write(_open, connection, room, frame);
            if (_open.WrittenCount >= ChunkBytes)
            {
                _full.Enqueue(_open);
                _open = new ArrayBufferWriter<byte>(4096);
            }
            if (_inFlight >= MaxInFlight)
            {
                return;
            }
            (batch, number) = (Take(), _next++);
            _inFlight++;
        }
        // No hand-over to another thread: on a busy server each one is a wait for a turn.
        Send(batch, number);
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

    private bool Empty => _full.Count == 0 && _open.WrittenCount == 0;

    private void Send(byte[][] batch, long number)
    {
        Task call;
        try
        {
            call = destination.Deliver(from, lane, number, batch);
        }
        catch (Exception e)
        {
            call = Task.FromException(e);
        }
        // The answer's own thread is the cluster's; the next call leaves from a turn of the pool.
        _ = call.ContinueWith(
            static (t, state) =>
            {
                var (outbox, sent) = ((ServerOutbox, byte[][]))state!;
                outbox.Returned(sent, t);
            },
            (this, batch),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>A call came back (or failed): what queued meanwhile leaves in the next.</summary>
    private void Returned(byte[][] batch, Task call)
    {
        if (call.Exception is { } failure)
        {
            // A server that died takes its connections with it; those of the living go on.
            logger.LogWarning("Relay to another server failed ({Bytes} bytes of events dropped): {Error}", batch.Sum(b => b.Length), failure.InnerException?.Message ?? failure.Message);
        }
        byte[][] next;
        long number;
        lock (_full)
        {
            if (Empty)
            {
                _inFlight--;
                return;
            }
            (next, number) = (Take(), _next++);
        }
        Send(next, number);
    }
}
