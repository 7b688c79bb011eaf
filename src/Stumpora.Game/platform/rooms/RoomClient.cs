using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Timing;

namespace Stumpora.Game.Platform.Rooms;

/// <summary>
/// The client of the real-time room service. Operations are called on the main loop and return at
/// once (false when refused); their results come back as <see cref="IRoomCallbacks"/> calls, which
/// run only inside <see cref="Dispatch"/> (the host calls it once per frame as a frame system), so
/// game code never runs on a socket thread. Wire format: JSON text frames (see the room service).
/// </summary>
public sealed partial class RoomClient : IFrameSystem, IDisposable
{
    private readonly RoomClientSettings _settings;
    private readonly Log _log;
    private readonly ConcurrentQueue<Incoming> _incoming = new();
    private readonly List<IRoomCallbacks> _targets = [];
    private readonly RoomServiceClock _clock;
    private RoomSocket? _socket;
    private string _nickName = "";
    private double _nextClockSync;

    public RoomClient(RoomClientSettings settings, Log log)
    {
        _settings = settings;
        _log = log;
        _clock = new RoomServiceClock(settings.Clock);
        LocalPlayer = new RoomPlayer(this, 0, "", isLocal: true);
    }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>True from the server's welcome until disconnected: room operations may be asked for.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);

    public bool InLobby => State == ClientState.JoinedLobby;

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    /// <summary>The region asked for by the last connect, as the server confirmed it.</summary>
    public string? CloudRegion { get; private set; }

    public Room? CurrentRoom { get; private set; }

    /// <summary>Why the server closed the last connection, in words a player can be shown; null when it gave none.</summary>
    public string? DisconnectMessage { get; private set; }

    /// <summary>The local player: its actor number is set while in a room, 0 outside one.</summary>
    public RoomPlayer LocalPlayer { get; private set; }

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientId == LocalPlayer.ActorNumber;

    /// <summary>The service's synchronised clock, in seconds; the same on every device in a room.</summary>
    public double ServerTime => _clock.Now;

    /// <summary>The local player's name in rooms; sent to the server at once when connected.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            LocalPlayer.NickName = _nickName;
            if (IsConnected)
            {
                Send("nick", w => w.WriteString("nick", _nickName));
            }
        }
    }

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => _targets.Remove(target);

    /// <summary>Connects with the settings' region.</summary>
    public bool ConnectUsingSettings() => ConnectToRegion(_settings.Region);

    /// <summary>Connects to the service and asks for a region; <see cref="IRoomCallbacks.OnConnectedToMaster"/> follows.</summary>
    public bool ConnectToRegion(string region)
    {
        if (State != ClientState.Disconnected)
        {
            _log.Warning($"Room client: connect refused while {State}");
            return false;
        }
        var ticket = _settings.Ticket();
        if (string.IsNullOrEmpty(ticket))
        {
            _log.Warning("Room client: connect refused: no session ticket (log in first)");
            return false;
        }
        State = ClientState.Connecting;
        LocalPlayer = new RoomPlayer(this, 0, _nickName, isLocal: true);
        _clock.Reset();
        var socket = new RoomSocket(_settings.Server, ticket, _incoming.Enqueue);
        _socket = socket;
        socket.Send(Frame("hello", w =>
        {
            w.WriteString("nick", _nickName);
            w.WriteString("region", region);
        }));
        socket.Start();
        return true;
    }

    /// <summary>Closes the connection; <see cref="IRoomCallbacks.OnDisconnected"/> follows.</summary>
    public void Disconnect()
    {
        if (_socket is null || State == ClientState.Disconnecting)
        {
            return;
        }
        State = ClientState.Disconnecting;
        _socket.Close();
    }

    /// <summary>Cuts the connection as a broken network would (fault tests and benchmarks); the loss is reported as any other.</summary>
    public void Sever() => _socket?.Abort();

    public void Update(GameTime time) => Dispatch();

    /// <summary>Frames the socket received that no dispatch has handled yet (diagnostics).</summary>
    public int Undispatched => _incoming.Count;

    /// <summary>Handles everything the socket received since the last call, firing the callbacks here.</summary>
    public void Dispatch()
    {
        var count = _incoming.Count;
        for (var i = 0; i < count && _incoming.TryDequeue(out var item); i++)
        {
            if (item.Source == _socket)
            {
                Handle(item);
            }
        }
        if (IsConnectedAndReady && _clock.LocalSeconds() >= _nextClockSync)
        {
            SyncClock();
        }
    }

    public void Dispose()
    {
        _socket?.Close();
        _socket = null;
        State = ClientState.Disconnected;
    }

    private void SyncClock()
    {
        _nextClockSync = _clock.LocalSeconds() + _settings.ClockSyncSeconds;
        Send("time", w => w.WriteNumber("t", _clock.LocalSeconds()));
    }

    private void Fire(Action<IRoomCallbacks> call)
    {
        foreach (var target in _targets.ToArray())
        {
            call(target);
        }
    }

    private void Send(string op, Action<Utf8JsonWriter> body) => _socket?.Send(Frame(op, body));

    private static byte[] Frame(string op, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("op", op);
            body(w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
