using System.Buffers.Binary;
using System.Buffers.Text;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// One load connection speaking the room protocol by hand over a plain socket, as lean as a client
/// can be: the sender threads write whole masked frames with one call, and a <see cref="Receiver"/>
/// thread reads what arrives, so the generator spends little of the machine the server needs.
/// </summary>
internal sealed class BenchSocket
{
    private static ReadOnlySpan<byte> EventTag => "\"ev\":\"event\""u8;
    private static ReadOnlySpan<byte> JoinedTag => "\"ev\":\"joined\""u8;
    private static ReadOnlySpan<byte> EnteredTag => "\"ev\":\"entered\""u8;
    private static ReadOnlySpan<byte> ErrorTag => "\"ev\":\"error\""u8;
    private static ReadOnlySpan<byte> StampTag => "\"d\":"u8;
    private static readonly byte[] StampedHead = Encoding.UTF8.GetBytes("{\"op\":\"raise\",\"code\":1,\"to\":\"all\",\"data\":{\"d\":");
    private const int StampDigits = 20;
    private const int FrameHeader = 6;

    private readonly Socket _socket;
    private readonly BenchStats _stats;
    private readonly long _epoch;
    private readonly byte[] _mask = RandomNumberGenerator.GetBytes(4);
    private readonly Lock _sendLock = new();
    private readonly Lock _readLock = new();
    // The event's payload, made once: only its stamp is written again before each send.
    private readonly byte[] _stamped = [.. StampedHead, .. Enumerable.Repeat((byte)' ', StampDigits), .. "}}"u8];
    private readonly byte[] _stampedFrame;
    private readonly TaskCompletionSource<int> _upgraded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // What a read left of a frame that had not all come yet (and, before the upgrade, of the answer's head).
    private byte[] _carry = [];
    private int _carried;
    private bool _upgradeDone;
    private bool _refused;
    private volatile bool _closing;
    private volatile bool _dead;
    private Receiver? _receiver;

    private BenchSocket(Socket socket, BenchStats stats, long epoch)
    {
        _socket = socket;
        _stats = stats;
        _epoch = epoch;
        Fd = (int)socket.SafeHandle.DangerousGetHandle();
        _stampedFrame = new byte[FrameHeader + _stamped.Length];
    }

    public int Fd { get; }

    public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool Open => !_dead && !_closing;

    /// <summary>
    /// Opens the connection and its WebSocket upgrade; stamps are Stopwatch ticks since
    /// <paramref name="epoch"/>, small enough for a double. A refusal throws <see cref="RefusedException"/>.
    /// </summary>
    public static async Task<BenchSocket> ConnectAsync(Uri server, string ticket, BenchStats stats, long epoch, Receiver receiver)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        var s = new BenchSocket(socket, stats, epoch);
        try
        {
            await Connector.ConnectAsync(socket, new IPEndPoint(IPAddress.Parse(server.Host), server.Port));
            s._receiver = receiver;
            receiver.Add(s);
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
            s.SendRaw(Encoding.ASCII.GetBytes($"GET {server.PathAndQuery} HTTP/1.1\r\nHost: {server.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\nAuthorization: Bearer {ticket}\r\n\r\n"));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var status = await s._upgraded.Task.WaitAsync(timeout.Token);
            if (status != 101)
            {
                throw new RefusedException(status);
            }
            return s;
        }
        catch
        {
            // A refused socket is let go at once: left open, it would hold a file on the server.
            s.Drop(receiver);
            throw;
        }
    }

    public Task SendAsync(string json)
    {
        var payload = Encoding.UTF8.GetBytes(json);
        var frame = new byte[payload.Length + 14];
        SendRaw(frame.AsSpan(0, Frame(0x1, payload, frame)));
        return Task.CompletedTask;
    }

    /// <summary>
    /// An event to the whole room carrying the moment it was sent, stamped just before it goes, from
    /// one sender thread.
    /// </summary>
    /// <returns>When the send began (the stamp), or null when the socket failed.</returns>
    public long? SendStamped()
    {
        if (_dead)
        {
            return null;
        }
        lock (_sendLock)
        {
            var stamp = Stopwatch.GetTimestamp();
            var slot = _stamped.AsSpan(StampedHead.Length, StampDigits);
            slot.Fill((byte)' ');
            Utf8Formatter.TryFormat(stamp - _epoch, slot, out _);
            var length = Frame(0x1, _stamped, _stampedFrame);
            return SendLocked(_stampedFrame.AsSpan(0, length)) ? stamp : null;
        }
    }

    public async Task CloseAsync()
    {
        _closing = true;
        var close = new byte[14];
        Span<byte> reason = [0x03, 0xE8, (byte)'d', (byte)'o', (byte)'n', (byte)'e'];
        if (!_dead)
        {
            SendRaw(close.AsSpan(0, Frame(0x8, reason, close)));
            await Task.WhenAny(_closed.Task, Task.Delay(TimeSpan.FromSeconds(2)));
        }
        Drop(_receiver);
    }

    /// <summary>Reads what is there (on a receiver's thread) and acts on each whole frame.</summary>
    public unsafe void OnReadable(byte[] buffer, Receiver receiver)
    {
        nint read;
        long now;
        lock (_readLock)
        {
            if (_dead || _refused)
            {
                return;
            }
            fixed (byte* into = buffer)
            {
                read = Libc.Receive(Fd, into, buffer.Length, Libc.DontWait);
            }
            // Taken first: what this process does with the frame is not the relay's time.
            now = Stopwatch.GetTimestamp();
        }
        if (read < 0 && System.Runtime.InteropServices.Marshal.GetLastPInvokeError() is Libc.TryAgain or Libc.Interrupted)
        {
            return;
        }
        if (read <= 0)
        {
            Ended(receiver, "the server ended the connection");
            return;
        }
        var data = buffer.AsSpan(0, (int)read);
        if (_carried > 0)
        {
            // Rare: a frame split across reads is put together in the carry.
            if (_carried + data.Length > _carry.Length)
            {
                Array.Resize(ref _carry, Math.Max(_carried + data.Length, _carry.Length * 2));
            }
            data.CopyTo(_carry.AsSpan(_carried));
            var whole = _carry.AsSpan(0, _carried + data.Length);
            _carried = 0;
            Consume(whole, now, receiver);
        }
        else
        {
            Consume(data, now, receiver);
        }
    }

    private void Consume(ReadOnlySpan<byte> data, long now, Receiver receiver)
    {
        if (!_upgradeDone)
        {
            var end = data.IndexOf("\r\n\r\n"u8);
            if (end < 0)
            {
                Carry(data);
                return;
            }
            _upgradeDone = true;
            var head = data[..end];
            var status = head.Length > 12 && Utf8Parser.TryParse(head[9..12], out int code, out _) ? code : 0;
            if (status != 101)
            {
                // The rest is the refusal's body, left unread; the socket is let go by the one that connected it.
                _refused = true;
                receiver.Remove(this);
                _upgraded.TrySetResult(status);
                return;
            }
            _upgraded.TrySetResult(status);
            data = data[(end + 4)..];
        }
        while (data.Length >= 2)
        {
            var length = (long)(data[1] & 0x7F);
            var header = 2;
            if (length == 126)
            {
                if (data.Length < 4)
                {
                    break;
                }
                length = BinaryPrimitives.ReadUInt16BigEndian(data[2..]);
                header = 4;
            }
            else if (length == 127)
            {
                if (data.Length < 10)
                {
                    break;
                }
                length = (long)BinaryPrimitives.ReadUInt64BigEndian(data[2..]);
                header = 10;
            }
            if (data.Length < header + length)
            {
                break;
            }
            OnFrame(data[0], data.Slice(header, (int)length), now, receiver);
            data = data[(header + (int)length)..];
        }
        Carry(data);
    }

    private void Carry(ReadOnlySpan<byte> rest)
    {
        if (rest.IsEmpty)
        {
            return;
        }
        if (rest.Length > _carry.Length)
        {
            // The old carry may be what rest lies in: copied out before it is replaced.
            var bigger = new byte[Math.Max(rest.Length, 256)];
            rest.CopyTo(bigger);
            _carry = bigger;
        }
        else
        {
            rest.CopyTo(_carry);
        }
        _carried = rest.Length;
    }

    private void OnFrame(byte first, ReadOnlySpan<byte> frame, long now, Receiver receiver)
    {
        switch (first & 0x0F)
        {
            case 0x1 when (first & 0x80) != 0:
                OnText(frame, now);
                break;
            case 0x8:
                _closed.TrySetResult();
                if (!_closing)
                {
                    var code = frame.Length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(frame) : 0;
                    _stats.Error($"closed by the server: {code} {Encoding.UTF8.GetString(frame[Math.Min(2, frame.Length)..])}");
                    Ended(receiver, null);
                }
                break;
            case 0x9:
                // The server's keep-alive asks; the pong carries what the ping did.
                var pong = new byte[frame.Length + 14];
                SendRaw(pong.AsSpan(0, Frame(0xA, frame, pong)));
                break;
            case 0xA:
                break;
            default:
                _stats.Error($"a frame this client does not take (first byte 0x{first:X2})");
                break;
        }
    }

    private void OnText(ReadOnlySpan<byte> frame, long now)
    {
        if (frame.IndexOf(EventTag) >= 0)
        {
            var at = frame.LastIndexOf(StampTag);
            if (at >= 0 && Utf8Parser.TryParse(frame[(at + StampTag.Length)..], out double sent, out _))
            {
                _stats.Delivered((long)Stopwatch.GetElapsedTime(_epoch + (long)sent, now).TotalMicroseconds);
            }
        }
        else if (frame.IndexOf(JoinedTag) >= 0)
        {
            Joined.TrySetResult();
        }
        else if (frame.IndexOf(EnteredTag) >= 0)
        {
            Entered.TrySetResult();
        }
        else if (frame.IndexOf(ErrorTag) >= 0)
        {
            _stats.Error(Encoding.UTF8.GetString(frame));
        }
    }

    private void Ended(Receiver receiver, string? why)
    {
        _closed.TrySetResult();
        if (_dead)
        {
            return;
        }
        if (!_closing)
        {
            _stats.Disconnected();
            if (why is not null)
            {
                _stats.Error(why);
            }
        }
        Drop(receiver);
        var closed = new InvalidOperationException("closed");
        _upgraded.TrySetException(closed);
        Joined.TrySetException(closed);
        Entered.TrySetException(closed);
    }

    /// <summary>Closes the socket where neither a send nor a read is under way, so its number is never used after it is let go.</summary>
    private void Drop(Receiver? receiver)
    {
        lock (_sendLock)
        {
            lock (_readLock)
            {
                if (_dead)
                {
                    return;
                }
                _dead = true;
                receiver?.Remove(this);
                _socket.Dispose();
            }
        }
    }

    /// <summary>A final, masked client frame of the given opcode into <paramref name="into"/>; its length.</summary>
    private int Frame(int opcode, ReadOnlySpan<byte> payload, Span<byte> into)
    {
        into[0] = (byte)(0x80 | opcode);
        int header;
        if (payload.Length < 126)
        {
            into[1] = (byte)(0x80 | payload.Length);
            header = 2;
        }
        else
        {
            into[1] = 0x80 | 126;
            BinaryPrimitives.WriteUInt16BigEndian(into[2..], (ushort)payload.Length);
            header = 4;
        }
        _mask.CopyTo(into[header..]);
        header += 4;
        for (var i = 0; i < payload.Length; i++)
        {
            into[header + i] = (byte)(payload[i] ^ _mask[i & 3]);
        }
        return header + payload.Length;
    }

    private void SendRaw(ReadOnlySpan<byte> bytes)
    {
        lock (_sendLock)
        {
            SendLocked(bytes);
        }
    }

    private unsafe bool SendLocked(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* from = bytes)
        {
            var sent = 0;
            while (sent < bytes.Length)
            {
                if (_dead)
                {
                    return false;
                }
                var n = Libc.Send(Fd, from + sent, bytes.Length - sent, Libc.NoSignal);
                if (n < 0)
                {
                    if (System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == Libc.Interrupted)
                    {
                        continue;
                    }
                    return false;
                }
                sent += (int)n;
            }
            return true;
        }
    }
}

/// <summary>The server answered the upgrade with another status (503: full for now).</summary>
internal sealed class RefusedException(int status) : Exception($"the server answered {status}")
{
    public int Status { get; } = status;
}
