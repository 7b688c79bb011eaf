using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// A client connection to an X server made with the protocol's own handshake over a plain socket
/// (no Xlib, so nothing of Xlib is set up in this process before the window's own connection).
/// </summary>
internal sealed class X11Connection : IDisposable
{
    private readonly Socket _socket;

    private X11Connection(Socket socket) => _socket = socket;

    public enum Outcome
    {
        /// <summary>The server took the connection; <see cref="Result.Connection"/> holds it.</summary>
        Opened,
        /// <summary>The server answered a greeting (<see cref="Greet"/>) as a working server does.</summary>
        Answered,
        /// <summary>Nothing listens there.</summary>
        NoServer,
        /// <summary>Connected, then closed before any answer.</summary>
        Dropped,
        /// <summary>Connected, and no answer within the patience.</summary>
        Silent,
        /// <summary>The server answered with a refusal; <see cref="Result.Reason"/> is its own text.</summary>
        Refused,
    }

    public readonly record struct Result(Outcome Outcome, X11Connection? Connection, string Reason);

    /// <summary>Connects to display <paramref name="number"/> on <paramref name="host"/> ("" or "unix": this machine's socket).</summary>
    public static Result Open(string host, int number, TimeSpan patience) => Connect(host, number, patience, greet: false);

    /// <summary>
    /// Asks the server for a protocol version it does not speak, which a working server answers with a
    /// refusal at once. Unlike a real connection, this one never counts as a client that started: when
    /// it closes, the server does not reset as it does after its last real client.
    /// </summary>
    public static Result Greet(string host, int number, TimeSpan patience) => Connect(host, number, patience, greet: true);

    private static Result Connect(string host, int number, TimeSpan patience, bool greet)
    {
        Socket? socket;
        try
        {
            socket = host is "" or "unix" ? ConnectLocal(number) : ConnectTcp(host, number, patience);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            socket = null;
        }
        if (socket is null)
        {
            return new Result(Outcome.NoServer, null, "");
        }
        try
        {
            var (family, address) = AuthorityAddress(socket);
            var cookie = greet ? null : XAuthority.Cookie(XAuthority.FilePath(), family, address, number);
            socket.Send(SetupRequest(cookie, greet ? (ushort)0 : (ushort)11));
            socket.ReceiveTimeout = (int)patience.TotalMilliseconds;
            var (outcome, reason) = ReadAnswer(socket);
            if (greet && outcome == Outcome.Refused && reason.Contains("version", StringComparison.OrdinalIgnoreCase))
            {
                outcome = Outcome.Answered;
            }
            if (outcome == Outcome.Opened)
            {
                return new Result(outcome, new X11Connection(socket), "");
            }
            socket.Dispose();
            return new Result(outcome, null, reason);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            return new Result(e.SocketErrorCode == SocketError.TimedOut ? Outcome.Silent : Outcome.Dropped, null, "");
        }
    }

    public void Dispose() => _socket.Dispose();

    // Linux servers listen on the abstract name as well as the folder's; Xlib tries the abstract one
    // first (a container may share it without the folder), and so does this.
    private static Socket? ConnectLocal(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        var names = OperatingSystem.IsLinux() ? new[] { "\0" + path, path } : [path];
        foreach (var name in names)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Connect(new UnixDomainSocketEndPoint(name));
                return socket;
            }
            catch (SocketException)
            {
                socket.Dispose();
            }
        }
        return null;
    }

    private static Socket ConnectTcp(string host, int number, TimeSpan patience)
    {
        var tcp = new TcpClient();
        try
        {
            using var wait = new CancellationTokenSource(patience);
            tcp.ConnectAsync(host, 6000 + number, wait.Token).AsTask().GetAwaiter().GetResult();
            tcp.NoDelay = true;
            return tcp.Client;
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
    }

    // As Xlib names this machine in the authority file: a local socket or a loopback address is the
    // host name, any other address its bytes.
    private static (ushort Family, byte[] Address) AuthorityAddress(Socket socket)
    {
        var local = (XAuthority.FamilyLocal, Encoding.ASCII.GetBytes(Dns.GetHostName()));
        if (socket.RemoteEndPoint is not IPEndPoint { Address: var ip })
        {
            return local;
        }
        if (ip.IsIPv4MappedToIPv6)
        {
            ip = ip.MapToIPv4();
        }
        if (IPAddress.IsLoopback(ip))
        {
            return local;
        }
        return ip.AddressFamily == AddressFamily.InterNetwork ? (XAuthority.FamilyInternet, ip.GetAddressBytes()) : (XAuthority.FamilyInternet6, ip.GetAddressBytes());
    }

    private static byte[] SetupRequest(byte[]? cookie, ushort major)
    {
        var name = cookie is null ? [] : Encoding.ASCII.GetBytes(XAuthority.MagicCookie);
        var data = cookie ?? [];
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l'; // little-endian
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), major);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        return request;
    }

    private static int Padded(int length) => (length + 3) & ~3;

    // The answer's first eight bytes say how it went; a refusal's text follows.
    private static (Outcome Outcome, string Reason) ReadAnswer(Socket socket)
    {
        var head = new byte[8];
        if (!ReadExactly(socket, head))
        {
            return (Outcome.Dropped, "");
        }
        switch (head[0])
        {
            case 1:
                return (Outcome.Opened, "");
            case 0:
            case 2:
                var length = head[0] == 0 ? head[1] : BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4;
                var text = new byte[Math.Min(length, 1024)];
                var reason = ReadExactly(socket, text) ? Encoding.ASCII.GetString(text).TrimEnd('\0', ' ', '\n') : "";
                return (Outcome.Refused, reason.Length > 0 ? reason : "no reason given");
            default:
                return (Outcome.Refused, "an answer that is not the X protocol's");
        }
    }

    private static bool ReadExactly(Socket socket, byte[] buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0)
            {
                return false;
            }
            read += n;
        }
        return true;
    }
}
