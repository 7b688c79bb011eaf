using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;

namespace Stumpora.Bench.Online;

/// <summary>One headless copy of the game: it finds an opponent through its launcher and plays the match by autoplay.</summary>
internal sealed class OnlineClient
{
    private readonly long _started = Environment.TickCount64;

    public OnlineClient(int index, Uri rooms, string ticket, string stake)
    {
        Index = index;
        var settings = StoredSettings.InMemory(StoredKeys.Secrets);
        settings.SetInt(StoredKeys.IsAi, 0);
        settings.SetInt(StoredKeys.Tutorial, 0);
        settings.SetInt(StoredKeys.MatchNo, 0);
        settings.SetInt(StoredKeys.Coins, 100);
        Host = GameServices.CreateHost(new HeadlessPlatform(), settings, (ulong)(1000 + index));
        Host.DrawEnabled = false;
        Host.Presentation = false;
        Launcher = GameServices.UseRooms(Host, new RoomClientSettings { Server = rooms, Ticket = () => ticket, Region = Launcher.Region });
        Launcher.coinLimits = stake;
        Launcher.SetNickName("Bench" + index);
        Launcher.PlayerFound += () => Host.LoadScene(Host.Scenes.IndexOf(MatchScene.Name), s => s.Add(new MatchAutoplay()));
    }

    public int Index { get; }

    public GameHost Host { get; }

    public Launcher Launcher { get; }

    public string? RoomName { get; private set; }

    public RoomEventChannel? Channel { get; private set; }

    public MatchResult? Result { get; private set; }

    public MatchState? Final { get; private set; }

    public List<MatchState> Balls { get; private set; } = [];

    public bool Done { get; set; }

    /// <summary>Bench seconds when the result showed and when the client stopped (diagnostics).</summary>
    public double ResultAt { get; set; } = double.NaN;

    public double DoneAt { get; set; } = double.NaN;

    /// <summary>Bench seconds of each event's first send, by number.</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<int, double> SentAt { get; } = new();

    /// <summary>The other game of the same room, once both have their channel.</summary>
    public OnlineClient? Peer { get; set; }

    /// <summary>Both results are shown and neither side waits for an acknowledgement.</summary>
    public bool Settled => Result is not null && Channel is { Outstanding: 0 } && Peer is { Result: not null, Channel.Outstanding: 0 } or { Done: true };

    public void Start()
    {
        _searchStarted = Environment.TickCount64;
        Launcher.Connect();
    }

    private long _searchStarted;

    /// <summary>
    /// Alone in a room for 20 s (the game's lobby gives up after 8): leave and search again, as a
    /// player pressing Play once more would.
    /// </summary>
    public void SearchAgainWhenAlone()
    {
        if (Channel is null && Launcher.Client.InRoom && Environment.TickCount64 - _searchStarted > 20_000)
        {
            _searchStarted = Environment.TickCount64;
            Launcher.ForceDisconnect();
            _reconnectAt = Environment.TickCount64 + 500;
        }
        if (_reconnectAt is { } at && Environment.TickCount64 >= at && Launcher.Client.State == ClientState.Disconnected)
        {
            _reconnectAt = null;
            Launcher.Connect();
        }
    }

    private long? _reconnectAt;

    /// <summary>One frame of <paramref name="seconds"/>; notes the room, the channel and the result when they come.</summary>
    public void Frame(double seconds)
    {
        Host.RunFrame(seconds);
        if (Channel is null && Launcher.Channel is { } channel)
        {
            Channel = channel;
            RoomName = Launcher.Client.CurrentRoom?.Name;
            ChannelReady?.Invoke(this);
        }
        if (Result is null && Host.CurrentScene?.Name == MatchScene.Name && Host.CurrentScene.Find<UIController>()?.result is { } result)
        {
            Result = result;
            var network = Host.CurrentScene.Find<MultiPlayerController>()!;
            Final = network.CaptureState();
            Balls = network.BallStates;
        }
    }

    public event Action<OnlineClient>? ChannelReady;

    /// <summary>Seconds after pairing at which this client's connection is cut once; null: never.</summary>
    public double? DropAfter { get; set; }

    public bool Dropped { get; private set; }

    private long _pairedAt;

    /// <summary>Cuts the connection once, at its moment, while the match runs.</summary>
    public void DropWhenDue()
    {
        if (Channel is null || Result is not null || Dropped || DropAfter is not { } after)
        {
            return;
        }
        if (_pairedAt == 0)
        {
            _pairedAt = Environment.TickCount64;
        }
        if (Environment.TickCount64 - _pairedAt >= after * 1000 && Launcher.Client.InRoom)
        {
            Dropped = true;
            Launcher.Client.Sever();
        }
    }

    public double AgeSeconds => (Environment.TickCount64 - _started) / 1000.0;

    public void Close()
    {
        Launcher.LeaveMatchRoom();
        Launcher.Client.Dispose();
        Host.Dispose();
    }
}
