namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// One match's die stream in a room: its secret seed, how many rolls have been handed out, each
/// actor's rolls in order (their stream numbers), and which players have asked for the seed. Only
/// the room's grain touches it.
/// </summary>
internal sealed class DiceRoomStream(int number, byte[] seed)
{
    public int Number { get; } = number;

    public byte[] Seed { get; } = seed;

    public int Released { get; set; }

    /// <summary>An actor's rolls: the stream number of its first, second, ... roll.</summary>
    public Dictionary<int, List<int>> ByActor { get; } = [];

    public HashSet<int> SeedAskedBy { get; } = [];
}
