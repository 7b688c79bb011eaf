using Stumpora.Engine.Scenes;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Match;

/// <summary>
/// The die of a replay of a match whose keys came from the back-end: each roll's key comes at the
/// end of the frame the record says it came in, so a roll that waited for its key waits again.
/// Given the rolls the back-end handed out (a check of the record), each roll must also be asked
/// for where the back-end was told: in that frame, after those steps; anything else fails the replay.
/// </summary>
public sealed class ReplayDice(byte[] seed, IReadOnlyList<VouchedRoll>? handed = null) : Behaviour, IDiceSource
{
    private readonly List<(int Player, int N)> _pending = [];
    private DiceLedger? _ledger;
    private byte[][]? _links;

    [Resolved] private ReplayPlayback playback { get; set; } = null!;

    public void Begin(DiceLedger ledger)
    {
        _ledger = ledger;
        ledger.Commit(1, DiceStream.Commit(seed));
    }

    public void Request(int player, int n)
    {
        if (_ledger is not { } ledger || ledger.KeyOf(player, n) is not null || _pending.Contains((player, n)))
        {
            return;
        }
        if (handed is not null && Problem(player, n) is { } why)
        {
            playback.Refuse($"roll {n + 1} of player {player}: {why}");
            return;
        }
        _pending.Add((player, n));
    }

    public void RequestSeed() => _ledger?.Reveal(seed);

    // The key of each asked roll comes after everything else of the frame its key step is in, as the back-end's answer did.
    protected override void LateUpdate()
    {
        if (_ledger is not { } ledger || _pending.Count == 0)
        {
            return;
        }
        var steps = playback.Record.Steps;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var (player, n) = _pending[i];
            if (steps.Any(s => s.Kind == ReplayStepKind.Key && s.A == player && s.B == n && s.Frame <= playback.Frame))
            {
                _pending.RemoveAt(i);
                var roll = VouchedRoll.StreamRoll(player, n);
                ledger.AddKey(player, n, roll, DiceStream.RollKey(seed, roll));
            }
        }
    }

    private string? Problem(int player, int n)
    {
        if (handed!.FirstOrDefault(h => h.Player == player && h.N == n) is not { } roll)
        {
            return "the back-end never handed out its key";
        }
        if (roll.Frame != playback.Frame)
        {
            return $"its key was asked for at frame {roll.Frame}, but the record needs it at frame {playback.Frame}";
        }
        var steps = playback.Record.Steps;
        _links ??= StepChain.Links(steps);
        if (roll.Steps > steps.Count || !_links[roll.Steps].AsSpan().SequenceEqual(roll.Chain))
        {
            return "the steps before it are not the ones the back-end was told";
        }
        if ((roll.Steps > 0 && steps[roll.Steps - 1].Frame > roll.Frame) || (roll.Steps < steps.Count && steps[roll.Steps].Frame < roll.Frame))
        {
            return "the record has steps before it that came after its key";
        }
        return null;
    }
}
