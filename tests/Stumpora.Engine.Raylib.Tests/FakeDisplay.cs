using System.Net.Sockets;
using System.Text;

namespace Stumpora.Engine.Raylib.Tests;

/// <summary>
/// A display number nothing real answers on, where a socket (Linux's abstract name, which X clients
/// try first) takes each connection and closes it at once, or answers the X handshake with a refusal.
/// </summary>
public sealed class FakeDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private FakeDisplay(Socket listener, int number, string? refusal)
    {
        _listener = listener;
        Name = ":" + number;
        _loop = Task.Run(() => ServeAsync(refusal));
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    private int _served;

    /// <summary>Connections served so far.</summary>
    public int Served => Volatile.Read(ref _served);

    /// <summary>Null where abstract socket names do not exist (anything but Linux).</summary>
    public static FakeDisplay? Start(string? refusal = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        for (var number = 7300 + (Environment.ProcessId % 500); number < 9000; number++)
        {
            var path = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(path))
            {
                continue;
            }
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint("\0" + path));
                listener.Listen(16);
                return new FakeDisplay(listener, number, refusal);
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }
        return null;
    }

    private async Task ServeAsync(string? refusal)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                Interlocked.Increment(ref _served);
                if (refusal is not null)
                {
                    await RefuseAsync(client, refusal);
                }
            }
        }
    }

    // The server's refusal of a connection: status 0, the reason's length, the version, the length
    // of what follows in 4-byte units, then the reason.
    private static async Task RefuseAsync(Socket client, string reason)
    {
        var request = new byte[12];
        try
        {
            await client.ReceiveAsync(request);
            var text = Encoding.ASCII.GetBytes(reason);
            var padded = (text.Length + 3) & ~3;
            var answer = new byte[8 + padded];
            answer[0] = 0;
            answer[1] = (byte)text.Length;
            answer[2] = 11;
            answer[6] = (byte)(padded / 4);
            text.CopyTo(answer, 8);
            await client.SendAsync(answer);
        }
        catch (SocketException)
        {
            // The client left first.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
