using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>The stream of a match against the computer: the game keeps the seed and numbers the rolls, as the room service does online.</summary>
public sealed class LocalDiceSource(byte[] seed) : IDiceSource
{
    private readonly Dictionary<(int Player, int N), int> _numbers = [];
    private DiceLedger? _ledger;

    public void Begin(DiceLedger ledger)
    {
        _ledger = ledger;
        ledger.Commit(1, DiceStream.Commit(seed));
    }

    public void Request(int player, int n)
    {
        if (!_numbers.TryGetValue((player, n), out var roll))
        {
            _numbers[(player, n)] = roll = _numbers.Count;
        }
        _ledger?.AddKey(player, n, roll, DiceStream.RollKey(seed, roll));
    }

    public void RequestSeed() => _ledger?.Reveal(seed);
}
