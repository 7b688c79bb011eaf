namespace Stumpora.Server.Rooms.Grains;

/// <summary>An active player of a room and where its connection lives, so events go straight to it.</summary>
[GenerateSerializer, Immutable]
public sealed record RosterEntry(
    [property: Id(0)] int Actor,
    [property: Id(1)] Guid ConnectionId,
    [property: Id(2)] Guid ProcessKey,
    [property: Id(3)] IRoomObserver Observer,
    [property: Id(4)] string? Server = null,
    [property: Id(5)] IServerRelay? Relay = null);
