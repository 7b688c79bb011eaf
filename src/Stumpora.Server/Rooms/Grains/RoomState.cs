namespace Stumpora.Server.Rooms.Grains;

/// <summary>A created room. Only its grain touches it.</summary>
internal sealed class RoomState(string name, CreateRoomRequest request, DiceRoomStream dice)
{
    public string Name { get; } = name;

    public string Region { get; } = request.Region;

    public int MaxPlayers { get; } = request.MaxPlayers;

    public int PlayerTtlMs { get; } = request.PlayerTtlMs;

    public bool Open { get; set; } = request.Open;

    public bool Visible { get; set; } = request.Visible;

    public string[] LobbyKeys { get; } = request.LobbyKeys;

    public Dictionary<string, byte[]> Properties { get; } = new(request.Properties, StringComparer.Ordinal);

    public List<PlayerSlot> Players { get; } = [];

    public int NextActor { get; set; } = 1;

    public int Master { get; set; }

    public long Version { get; set; }

    /// <summary>Actor to player number, fixed when the last seat was taken; empty before.</summary>
    public Dictionary<int, int> Seats { get; } = [];

    public bool Paired => Seats.Count > 0;

    /// <summary>The die stream of the match being played (or about to be); a new one follows each reveal.</summary>
    public DiceRoomStream Dice { get; set; } = dice;

    /// <summary>The last stream whose seed was revealed, for a player who asks again.</summary>
    public DiceRoomStream? Revealed { get; set; }

    public PlayerSlot? ByConnection(Guid connectionId) => Players.Find(p => p.Member?.ConnectionId == connectionId);

    public PlayerSlot? ByActor(int actor) => Players.Find(p => p.Actor == actor);

    public RoomListing Listing() => new(
        Name,
        LobbyKeys.Where(Properties.ContainsKey).ToDictionary(k => k, k => Properties[k], StringComparer.Ordinal),
        Players.Count,
        MaxPlayers,
        // A room whose players have all left is no longer a place to meet someone.
        Open && !Paired && Players.Any(p => p.Active),
        Visible);
}
