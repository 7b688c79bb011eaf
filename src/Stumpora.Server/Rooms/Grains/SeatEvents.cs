namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// Where a seat's digest of the events its player sent stands: the last number counted, the open
/// chain (none before the first event and after the end) and the closed digest of the match's end.
/// A connection that leaves hands it to its slot, and the slot's next connection goes on from it.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record SeatEvents(
    [property: Id(0)] int Seq,
    [property: Id(1)] byte[]? All,
    [property: Id(2)] byte[]? Moves,
    [property: Id(3)] int Count,
    [property: Id(4)] int MoveCount,
    [property: Id(5)] bool Broken,
    [property: Id(6)] string? End);
