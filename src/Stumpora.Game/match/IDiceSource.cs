namespace Stumpora.Game.Match;

/// <summary>
/// Where the die's draws come from: against the computer a local stream, online the room
/// service. It fills the match's ledger: the commitment, each roll's key, and at the end the seed.
/// </summary>
public interface IDiceSource
{
    /// <summary>The match starts: the commitment goes into the ledger before the first roll.</summary>
    void Begin(DiceLedger ledger);

    /// <summary>Player <paramref name="player"/> rolls its <paramref name="n"/>-th roll: its key is wanted (asking again is harmless).</summary>
    void Request(int player, int n);

    /// <summary>The match is over: the seed is wanted, so every roll can be checked.</summary>
    void RequestSeed();
}
