namespace Stumpora.Server.Rooms.Grains;

/// <summary>Room options, already checked against the limits by the connection.</summary>
[GenerateSerializer, Immutable]
public sealed record CreateRoomRequest(
    [property: Id(0)] string Region,
    [property: Id(1)] int MaxPlayers,
    [property: Id(2)] int PlayerTtlMs,
    [property: Id(3)] bool Visible,
    [property: Id(4)] bool Open,
    [property: Id(5)] string[] LobbyKeys,
    [property: Id(6)] Dictionary<string, byte[]> Properties);
