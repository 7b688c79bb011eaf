using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>
/// A WebSocket written byte by byte over TCP, to send what no WebSocket library would (broken
/// frames) and to tell a clean end of the stream from a reset.
/// </summary>
internal sealed class RawTcp : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;

    private RawTcp(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
    }

    public static async Task<RawTcp> UpgradeAsync(Uri rooms, string ticket)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(rooms.Host, rooms.Port);
        var raw = new RawTcp(tcp);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        await raw.SendAsync(Encoding.ASCII.GetBytes(
            $"GET {rooms.AbsolutePath} HTTP/1.1\r\nHost: {rooms.Host}:{rooms.Port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\nAuthorization: Bearer {ticket}\r\n\r\n"));
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await raw._stream.ReadAsync(one) == 0)
            {
                throw new IOException("Closed during the upgrade: " + head);
            }
            head.Append((char)one[0]);
        }
        Assert.StartsWith("HTTP/1.1 101", head.ToString());
        return raw;
    }

    /// <summary>A client frame (masked, as a client must) with any opcode, even a reserved one.</summary>
    public static byte[] Frame(int opcode, byte[] payload)
    {
        var mask = RandomNumberGenerator.GetBytes(4);
        using var frame = new MemoryStream();
        frame.WriteByte((byte)(0x80 | opcode));
        if (payload.Length < 126)
        {
            frame.WriteByte((byte)(0x80 | payload.Length));
        }
        else
        {
            frame.WriteByte(0x80 | 126);
            frame.WriteByte((byte)(payload.Length >> 8));
            frame.WriteByte((byte)payload.Length);
        }
        frame.Write(mask);
        for (var i = 0; i < payload.Length; i++)
        {
            frame.WriteByte((byte)(payload[i] ^ mask[i % 4]));
        }
        return frame.ToArray();
    }

    public static byte[] Text(string json) => Frame(1, Encoding.UTF8.GetBytes(json));

    public async Task SendAsync(byte[] bytes) => await _stream.WriteAsync(bytes);

    /// <summary>
    /// Reads the server's frames up to its close frame, answers the close (unless told not to), and
    /// reads on to the end of the stream: the close's code and reason, and "end" for a clean end or "reset".
    /// </summary>
    public async Task<(int Code, string Reason, string End)> ReadToClose(TimeSpan timeout, bool answer = true)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            while (true)
            {
                var header = await ReadExactly(2, cts.Token);
                long length = header[1] & 0x7F;
                if (length == 126)
                {
                    var b = await ReadExactly(2, cts.Token);
                    length = (b[0] << 8) | b[1];
                }
                else if (length == 127)
                {
                    var b = await ReadExactly(8, cts.Token);
                    length = b.Aggregate(0L, (a, x) => (a << 8) | x);
                }
                var payload = await ReadExactly((int)length, cts.Token);
                if ((header[0] & 0x0F) != 8)
                {
                    continue;
                }
                var code = payload.Length >= 2 ? (payload[0] << 8) | payload[1] : 0;
                var reason = payload.Length > 2 ? Encoding.UTF8.GetString(payload, 2, payload.Length - 2) : "";
                if (answer)
                {
                    await SendAsync(Frame(8, payload.Length >= 2 ? payload[..2] : []));
                }
                var rest = new byte[4096];
                try
                {
                    while (await _stream.ReadAsync(rest, cts.Token) > 0)
                    {
                    }
                    return (code, reason, "end");
                }
                catch (IOException e)
                {
                    return (code, reason, "reset " + e.InnerException?.Message);
                }
            }
        }
        catch (IOException e)
        {
            return (0, "", "reset before a close frame: " + e.Message);
        }
    }

    /// <summary>Reads and drops whatever the server sends until the stream ends or <paramref name="stop"/>.</summary>
    public async Task DrainAsync(CancellationToken stop)
    {
        var sink = new byte[1 << 16];
        try
        {
            while (await _stream.ReadAsync(sink, stop) > 0)
            {
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
        {
            // Stopped, or cut off.
        }
    }

    private async Task<byte[]> ReadExactly(int count, CancellationToken token)
    {
        var buffer = new byte[count];
        await _stream.ReadExactlyAsync(buffer, token);
        return buffer;
    }

    public void Dispose() => _tcp.Dispose();
}
