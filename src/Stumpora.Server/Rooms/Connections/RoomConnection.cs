using System.Buffers;
using System.Net.WebSockets;
using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Rooms.Limits;
using Stumpora.Server.Rooms.Wire;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// One authenticated WebSocket. Frames from the client are handled one at a time, in order; frames to
/// it go through a bounded queue (<see cref="SocketOutbox"/>), so a client that stops reading is cut
/// off instead of growing the server's memory.
/// </summary>
internal sealed partial class RoomConnection
{
    private readonly WebSocket _socket;
    private readonly LingeringStream _stream;
    private readonly SessionInfo _session;
    private readonly string _address;
    private readonly RoomHub _hub;
    private readonly ClusterRelay _relay;
    private readonly IGrainFactory _grains;
    private readonly RoomServiceOptions _limits;
    private readonly AbuseLimits _abuse;
    private readonly TypedValues _values;
    private readonly ILogger _logger;
    private readonly SocketOutbox _outbox;
    private readonly FrameBudget _budget;
    private readonly Lock _roomLock = new();
    private readonly ConnectionObserver _observer;
    private IRoomObserver? _observerReference;
    private Task _sender = Task.CompletedTask;
    private volatile RoomView? _room;
    private Task _leaving = Task.CompletedTask;
    private string? _joining;
    private TaskCompletionSource? _joined;
    private string _nick;
    private string _region = "default";

    public RoomConnection(WebSocket socket, LingeringStream stream, SessionInfo session, string address, RoomHub hub, ClusterRelay relay, IGrainFactory grains, RoomServiceOptions limits, AbuseLimits abuse, TypedValues values, ILogger logger)
    {
        _socket = socket;
        _stream = stream;
        _session = session;
        _address = address;
        _abuse = abuse;
        _hub = hub;
        _relay = relay;
        _grains = grains;
        _limits = limits;
        _values = values;
        _logger = logger;
        _nick = session.DisplayName.Length <= limits.MaxNickLength ? session.DisplayName : session.DisplayName[..limits.MaxNickLength];
        _outbox = new SocketOutbox(stream, limits.SendQueueFrames);
        _budget = new FrameBudget(limits.MaxFramesPerSecond, limits.FrameBurst);
        _observer = new ConnectionObserver(this);
    }

    public Guid Id { get; } = Guid.NewGuid();

    /// <summary>The stream under the socket, which keeps the keep-alive.</summary>
    public LingeringStream KeepAlive => _stream;

    /// <summary>Cuts the socket without a close handshake; the connection then ends as one that broke.</summary>
    public void Abort() => _socket.Abort();

    /// <summary>The session the connection was opened with; it ends with it.</summary>
    public string SessionId => _session.SessionId;

    public async Task RunAsync(CancellationToken stopping)
    {
        _observerReference = _grains.CreateObjectReference<IRoomObserver>(_observer);
        _hub.Add(this);
        _sender = CloseAfterQueued();
        await using var lost = stopping.Register(_socket.Abort);
        try
        {
            await ReceiveLoop();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            _logger.LogDebug("Connection {Id} ended: {Error}", Id, e.Message);
        }
        finally
        {
            // Reached without a close from either side only when the socket broke, stopped at a
            // keep-alive timeout, or reading failed: the client is told so if it can still hear it.
            End(WebSocketCloseStatus.InternalServerError, _socket.State == WebSocketState.Aborted
                ? "No answer from the client in time"
                : "The server stopped reading this connection");
            await _sender;
            await AwaitClientClose();
            _hub.Remove(this);
            await LeaveCurrentRoom();
            _grains.DeleteObjectReference<IRoomObserver>(_observerReference);
            _deadline?.Dispose();
        }
    }

    /// <summary>Queues a frame for the client; a full queue means the client stopped reading, and it is cut off.</summary>
    public void Enqueue(byte[] frame) => Enqueue(SharedFrame.Of(frame));

    /// <summary>Queues a frame that others may hold too; the queue holds it until it is sent.</summary>
    public void Enqueue(SharedFrame frame)
    {
        frame.Hold();
        if (_outbox.TryAdd(frame))
        {
            return;
        }
        frame.Release();
        // A broken socket is cut already, and its connection ends by itself.
        if (Volatile.Read(ref _ending) == 0 && !_outbox.Broken)
        {
            _logger.LogInformation("Connection {Id} ({Account}) dropped: its send queue is full", Id, _session.AccountId);
            End(CloseCodes.TooSlow, "Too slow: the frames for this client piled up unread", dropQueued: true);
        }
    }

    public void OnNotice(RoomNotice notice)
    {
        if (notice.Kind == NoticeKind.Dropped)
        {
            // The room stopped waiting for this connection: it ends, and the game comes back to its slot as after any drop.
            if (_room?.Name == notice.Room || _joining == notice.Room)
            {
                End(WebSocketCloseStatus.InternalServerError, RoomGaveUpText);
            }
            return;
        }
        lock (_roomLock)
        {
            var current = _room;
            if (notice.Kind == NoticeKind.Joined && notice.Room == _joining)
            {
                _joining = null;
                _joined?.TrySetResult();
                // Before the view is set: no event of this connection is counted until it is.
                TakeOverChain(notice.Room, notice.Backup?.Players.FirstOrDefault(p => p.Actor == notice.Actor)?.Events);
                _room = new RoomView(notice.Room, notice.Actor, notice.Version, notice.Roster ?? [], notice.Backup);
            }
            else if (current is not null && current.Name == notice.Room && notice.Kind == NoticeKind.Update)
            {
                if (notice.Roster is not null && notice.Version > current.Version)
                {
                    _room = current with { Version = notice.Version, Roster = notice.Roster, Backup = notice.Backup ?? current.Backup };
                }
                else if (notice.Backup is not null && notice.Version > current.Version)
                {
                    _room = current with { Backup = notice.Backup };
                }
            }
            else
            {
                return;
            }
        }
        Enqueue(notice.Frame);
    }

    public void DeliverEvent(string room, SharedFrame frame)
    {
        if (_room?.Name == room)
        {
            Enqueue(frame);
        }
    }

    /// <summary>An event relayed from another server; dropped unless this connection is still in its room.</summary>
    public void DeliverRemote(ReadOnlySpan<byte> roomUtf8, ReadOnlySpan<byte> frame)
    {
        if (_room is not { } room || !NameIs(room.Name, roomUtf8))
        {
            return;
        }
        Mirror(room, frame);
        var shared = SharedFrame.Rent();
        shared.Write(frame);
        Enqueue(shared);
        shared.Release();
    }

    private static bool NameIs(string name, ReadOnlySpan<byte> utf8)
    {
        Span<byte> own = stackalloc byte[System.Text.Encoding.UTF8.GetMaxByteCount(name.Length)];
        return own[..System.Text.Encoding.UTF8.GetBytes(name, own)].SequenceEqual(utf8);
    }

    /// <summary>The close frame, once the queue is written out (or dropped); a socket whose write failed is cut instead.</summary>
    private async Task CloseAfterQueued()
    {
        try
        {
            if (!await _outbox.Drained)
            {
                _socket.Abort();
                return;
            }
            if (_closeWith is { } close && _socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                // Bounded by the deadline that the end set.
                await _socket.CloseOutputAsync(close.Status, close.Reason, CancellationToken.None);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            _socket.Abort();
        }
    }

    public const string RoomGaveUpText = "The room lost touch with this connection";

    private RoomMember Member() => new(Id, _hub.ProcessKey, _session.AccountId, _nick, [], _observerReference!, _relay.Server, _relay.Reference);
}
