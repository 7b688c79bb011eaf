namespace Stumpora.Game.Platform.Rooms;

/// <summary>The room the client is in.</summary>
public sealed class Room
{
    private readonly RoomClient _client;
    private bool _isOpen;
    private bool _isVisible;

    internal Room(RoomClient client, string name)
    {
        _client = client;
        Name = name;
    }

    public string Name { get; }

    public int MaxPlayers { get; internal set; }

    public int PlayerTtl { get; internal set; }

    public int MasterClientId { get; internal set; }

    public string[] PropertiesListedInLobby { get; internal set; } = [];

    public PropertyTable CustomProperties { get; } = [];

    /// <summary>Actor number to player number, fixed by the server when the room was paired; empty before.</summary>
    public IReadOnlyDictionary<int, int> PlayerNumbers { get; internal set; } = new Dictionary<int, int>();

    /// <summary>By actor number; inactive players included, since they keep their place.</summary>
    public Dictionary<int, RoomPlayer> Players { get; } = [];

    public int PlayerCount => Players.Count;

    /// <summary>A closed room takes no new players. Setting it asks the server, which tells every player.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set
        {
            _isOpen = value;
            _client.SetRoomState(open: value, visible: null);
        }
    }

    public bool IsVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            _client.SetRoomState(open: null, visible: value);
        }
    }

    /// <summary>Sets (null: removes) room properties for everyone in the room.</summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.SetRoomProperties(changes);

    public RoomPlayer? GetPlayer(int actorNumber) => Players.GetValueOrDefault(actorNumber);

    internal void ApplyFlags(bool open, bool visible)
    {
        _isOpen = open;
        _isVisible = visible;
    }
}
