namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// Events from other servers, delivered to this server's connections off the cluster's call, each
/// lane of each server in the order of its calls' numbers (several are on their way at once, and the
/// cluster does not promise to keep their order). Orleans
/// runs the calls to one object one at a time, so delivering inside the call would make every event
/// from every server wait for the socket writes of all that came before it, and each sender's next
/// call wait for them too. A call only queues its batch here; a few workers deliver, each one taking
/// the receiving connections of its share in the order the batches came, so each keeps its order.
/// </summary>
internal sealed class RelayInbox : IDisposable
{
    /// <summary>How long the calls after a missing one wait for it before the lane goes on without it (a call lost with a broken connection).</summary>
    public static readonly TimeSpan GapWait = TimeSpan.FromSeconds(5);

    /// <summary>How long a delivering thread waits for more before it ends (the next batch starts another).</summary>
    private static readonly TimeSpan IdleWait = TimeSpan.FromSeconds(10);

    private readonly Worker[] _workers;
    private readonly Dictionary<(Guid From, int Lane), Lane> _lanes = [];
    private readonly TimeProvider _clock;
    private readonly TimeSpan _gapWait;
    private readonly ILogger _logger;
    private readonly ITimer _gaps;

    public RelayInbox(Action<Guid, ReadOnlySpan<byte>, ReadOnlySpan<byte>> deliver, ILogger logger, int workers, TimeProvider clock, TimeSpan? gapWait = null)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(workers, 64);
        _workers = [.. Enumerable.Range(0, workers).Select(i => new Worker(i, workers, deliver, logger))];
        _clock = clock;
        _logger = logger;
        _gapWait = gapWait ?? GapWait;
        _gaps = clock.CreateTimer(static inbox => ((RelayInbox)inbox!).SkipOldGaps(), this, _gapWait, _gapWait);
    }

    /// <summary>Which worker delivers to a connection: the same one always.</summary>
    public static int WorkerOf(Guid connection, int workers) => (int)((uint)connection.GetHashCode() % (uint)workers);

    /// <summary>Call <paramref name="number"/> of a server's lane: delivered now if it is the next, else once those before it came.</summary>
    public void Add(Guid from, int lane, long number, byte[][] batch)
    {
        lock (_lanes)
        {
            if (!_lanes.TryGetValue((from, lane), out var calls))
            {
                calls = new Lane();
                _lanes[(from, lane)] = calls;
            }
            if (number < calls.Next)
            {
                _logger.LogWarning("A relay call from another server came after the lane went on without it (call {Number}, lane {Lane}); its events are dropped", number, lane);
                return;
            }
            if (number > calls.Next)
            {
                if (calls.Held.Count == 0)
                {
                    calls.HeldSince = _clock.GetUtcNow();
                }
                calls.Held[number] = batch;
                return;
            }
            Dispatch(batch);
            calls.Next++;
            Drain(calls);
        }
    }

    public void Dispose() => _gaps.Dispose();

    private void Drain(Lane calls)
    {
        while (calls.Held.Remove(calls.Next, out var held))
        {
            Dispatch(held);
            calls.Next++;
        }
        if (calls.Held.Count > 0)
        {
            calls.HeldSince = _clock.GetUtcNow();
        }
    }

    /// <summary>Lets each lane whose calls have waited <see cref="GapWait"/> for a missing one go on without it (a timer calls it).</summary>
    internal void SkipOldGaps()
    {
        lock (_lanes)
        {
            foreach (var ((from, lane), calls) in _lanes)
            {
                if (calls.Held.Count > 0 && _clock.GetUtcNow() - calls.HeldSince >= _gapWait)
                {
                    var first = calls.Held.Keys.First();
                    _logger.LogWarning("Relay calls {From} to {To} of lane {Lane} from server {Server} never came; the lane goes on without them", calls.Next, first - 1, lane, from);
                    calls.Next = first;
                    Drain(calls);
                }
            }
        }
    }

    /// <summary>
    /// Queues a batch for each worker that has events in it; each delivers its own connections' events
    /// of it. (A sending server's lane is chosen the same way, so a batch is mostly one worker's, and the
    /// others are not woken for it.)
    /// </summary>
    private void Dispatch(byte[][] batch)
    {
        var workers = 0UL;
        foreach (var piece in batch)
        {
            var at = 0;
            while (RelayBatch.TryRead(piece, ref at, out var connection, out _, out _))
            {
                workers |= 1UL << WorkerOf(connection, _workers.Length);
            }
            if (at != piece.Length)
            {
                _logger.LogWarning("A relay batch from another server was cut short at byte {At} of {Length}", at, piece.Length);
            }
        }
        for (var i = 0; i < _workers.Length; i++)
        {
            if ((workers & (1UL << i)) != 0)
            {
                _workers[i].Add(batch);
            }
        }
    }

    private sealed class Lane
    {
        public long Next { get; set; }

        public SortedDictionary<long, byte[][]> Held { get; } = [];

        public DateTimeOffset HeldSince { get; set; }
    }

    private sealed class Worker(int index, int count, Action<Guid, ReadOnlySpan<byte>, ReadOnlySpan<byte>> deliver, ILogger logger)
    {
        private readonly Queue<byte[][]> _batches = new();
        private bool _running;

        public void Add(byte[][] batch)
        {
            lock (_batches)
            {
                _batches.Enqueue(batch);
                if (_running)
                {
                    Monitor.Pulse(_batches);
                    return;
                }
                _running = true;
            }
            // A thread of its own: on a busy server the pool's queue holds thousands of socket turns.
            new Thread(static w => ((Worker)w!).Run()) { IsBackground = true, Name = "relay in" }.Start(this);
        }

        private void Run()
        {
            while (true)
            {
                byte[][]? batch;
                lock (_batches)
                {
                    while (!_batches.TryDequeue(out batch))
                    {
                        if (!Monitor.Wait(_batches, IdleWait) && _batches.Count == 0)
                        {
                            _running = false;
                            return;
                        }
                    }
                }
                Deliver(batch);
            }
        }

        private void Deliver(byte[][] batch)
        {
            foreach (var piece in batch)
            {
                var at = 0;
                while (RelayBatch.TryRead(piece, ref at, out var connection, out var room, out var frame))
                {
                    if (WorkerOf(connection, count) != index)
                    {
                        continue;
                    }
                    try
                    {
                        deliver(connection, room, frame);
                    }
                    catch (Exception e)
                    {
                        // One connection's fault must not stop the others' events.
                        logger.LogWarning(e, "An event from another server could not be delivered to connection {Connection}", connection);
                    }
                }
            }
        }
    }
}
