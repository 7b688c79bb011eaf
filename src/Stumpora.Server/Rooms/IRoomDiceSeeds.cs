namespace Stumpora.Server.Rooms;

/// <summary>
/// Where a room's secret die seeds come from. The room service registers the system's cryptographic
/// generator and no setting, option or variable chooses another: only code that hosts the server in
/// its own process can register one (a test that needs a match it can play again).
/// </summary>
public interface IRoomDiceSeeds
{
    /// <summary>A new secret seed of <see cref="Protocol.DiceStream.SeedBytes"/> bytes for the room's next match.</summary>
    byte[] NewSeed();
}
