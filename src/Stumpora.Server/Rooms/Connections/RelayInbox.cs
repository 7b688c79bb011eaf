namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// Events from other servers, delivered to this server's connections off the cluster's call. Orleans
/// runs the calls to one object one at a time, so delivering inside the call would make every event
/// from every server wait for the socket writes of all that came before it, and each sender's next
/// call wait for them too. A call only queues its batch here; a few workers deliver, each one taking
/// the receiving connections of its share in the order the batches came, so each keeps its order.
/// </summary>
internal sealed class RelayInbox
{
    private readonly Worker[] _workers;

    public RelayInbox(Action<Guid, ReadOnlySpan<byte>, ReadOnlySpan<byte>> deliver, ILogger logger, int workers)
    {
        _workers = [.. Enumerable.Range(0, workers).Select(i => new Worker(i, workers, deliver, logger))];
    }

    /// <summary>Which worker delivers to a connection: the same one always.</summary>
    public static int WorkerOf(Guid connection, int workers) => (int)((uint)connection.GetHashCode() % (uint)workers);

    /// <summary>Queues a batch for every worker; each delivers its own connections' events of it.</summary>
    public void Add(byte[][] batch)
    {
        foreach (var worker in _workers)
        {
            worker.Add(batch);
        }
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
            // A thread of its own, as the sending side's (ServerOutbox): the pool's queue may be long.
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
                        if (!Monitor.Wait(_batches, TimeSpan.FromSeconds(ServerOutbox.IdleSeconds)) && _batches.Count == 0)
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
                if (at != piece.Length && index == 0)
                {
                    logger.LogWarning("A relay batch from another server was cut short at byte {At} of {Length}", at, piece.Length);
                }
            }
        }
    }
}
