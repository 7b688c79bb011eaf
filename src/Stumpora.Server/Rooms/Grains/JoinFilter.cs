namespace Stumpora.Server.Rooms.Grains;

/// <summary>What a random join expects of a room: these lobby-visible values and, unless 0, this player limit.</summary>
[GenerateSerializer, Immutable]
public sealed record JoinFilter([property: Id(0)] Dictionary<string, byte[]> Expected, [property: Id(1)] int MaxPlayers);
