using Stumpora.Protocol;

namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// One match's die stream in a room: its secret seed, how many rolls have been handed out and who
/// asked for each first, and which players have asked for the seed. Only the room's grain touches it.
/// </summary>
internal sealed class DiceRoomStream(int number)
{
    public int Number { get; } = number;

    public byte[] Seed { get; } = DiceStream.NewSeed();

    public int Released { get; set; }

    /// <summary>Roll to the actor who asked for it first.</summary>
    public Dictionary<int, int> AskedBy { get; } = [];

    public HashSet<int> SeedAskedBy { get; } = [];
}
