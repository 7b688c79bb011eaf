using System.Net;
using System.Net.Sockets;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// Blocking connects on a few threads of their own: a socket the runtime never connected
/// asynchronously is never watched by the runtime's own readiness thread, which would wake for
/// every frame the <see cref="Receiver"/> reads.
/// </summary>
internal static class Connector
{
    // A plain queue under a lock: a BlockingCollection here once failed a whole run with "the underlying
    // collection was modified from outside" in a storm of connects.
    private static readonly Queue<(Socket Socket, EndPoint To, TaskCompletionSource Done)> Waiting = Start(16);

    public static Task ConnectAsync(Socket socket, EndPoint to)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (Waiting)
        {
            Waiting.Enqueue((socket, to, done));
            Monitor.Pulse(Waiting);
        }
        return done.Task;
    }

    private static Queue<(Socket, EndPoint, TaskCompletionSource)> Start(int threads)
    {
        var waiting = new Queue<(Socket Socket, EndPoint To, TaskCompletionSource Done)>();
        for (var t = 0; t < threads; t++)
        {
            new Thread(() =>
            {
                while (true)
                {
                    (Socket Socket, EndPoint To, TaskCompletionSource Done) next;
                    lock (waiting)
                    {
                        while (!waiting.TryDequeue(out next))
                        {
                            Monitor.Wait(waiting);
                        }
                    }
                    try
                    {
                        next.Socket.Connect(next.To);
                        next.Done.SetResult();
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException)
                    {
                        next.Done.SetException(e);
                    }
                }
            })
            { IsBackground = true, Name = "connector" + t }.Start();
        }
        return waiting;
    }
}
