using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>The stream of a match against the computer: the game keeps the seed, as the room service does online.</summary>
public sealed class LocalDiceSource(byte[] seed) : IDiceSource
{
    private DiceLedger? _ledger;

    public void Begin(DiceLedger ledger)
    {
        _ledger = ledger;
        ledger.Commit(1, DiceStream.Commit(seed));
    }

    public void Request(int roll) => _ledger?.AddKey(roll, DiceStream.RollKey(seed, roll), askedBy: 0);

    public void RequestSeed() => _ledger?.Reveal(seed);
}
