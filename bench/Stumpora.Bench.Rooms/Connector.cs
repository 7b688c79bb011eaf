using System.Collections.Concurrent;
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
    private static readonly BlockingCollection<(Socket Socket, EndPoint To, TaskCompletionSource Done)> Waiting = Start(16);

    public static Task ConnectAsync(Socket socket, EndPoint to)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Waiting.Add((socket, to, done));
        return done.Task;
    }

    private static BlockingCollection<(Socket, EndPoint, TaskCompletionSource)> Start(int threads)
    {
        var waiting = new BlockingCollection<(Socket Socket, EndPoint To, TaskCompletionSource Done)>();
        for (var t = 0; t < threads; t++)
        {
            new Thread(() =>
            {
                foreach (var (socket, to, done) in waiting.GetConsumingEnumerable())
                {
                    try
                    {
                        socket.Connect(to);
                        done.SetResult();
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException)
                    {
                        done.SetException(e);
                    }
                }
            })
            { IsBackground = true, Name = "connector" + t }.Start();
        }
        return waiting;
    }
}
