namespace Stumpora.Server.Rooms.Grains;

/// <summary>What the lobby knows of a room: enough to pick one for a random join.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomListing(
    [property: Id(0)] string Name,
    [property: Id(1)] Dictionary<string, byte[]> LobbyProperties,
    [property: Id(2)] int PlayerCount,
    [property: Id(3)] int MaxPlayers,
    [property: Id(4)] bool Open,
    [property: Id(5)] bool Visible)
{
    public bool Joinable => Open && Visible && PlayerCount < MaxPlayers;

    public bool Matches(JoinFilter filter) =>
        Joinable
        && (filter.MaxPlayers == 0 || filter.MaxPlayers == MaxPlayers)
        && filter.Expected.All(e => LobbyProperties.TryGetValue(e.Key, out var v) && v.AsSpan().SequenceEqual(e.Value));
}
