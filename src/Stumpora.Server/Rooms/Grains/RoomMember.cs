namespace Stumpora.Server.Rooms.Grains;

/// <summary>A connection asking to be in a room: who it is (from its session) and where to reach it (its own observer, and the server that holds it).</summary>
[GenerateSerializer, Immutable]
public sealed record RoomMember(
    [property: Id(0)] Guid ConnectionId,
    [property: Id(1)] Guid ProcessKey,
    [property: Id(2)] string AccountId,
    [property: Id(3)] string Nick,
    [property: Id(4)] Dictionary<string, byte[]> Properties,
    [property: Id(5)] IRoomObserver Observer,
    [property: Id(6)] string? Server = null,
    [property: Id(7)] IServerRelay? Relay = null);
