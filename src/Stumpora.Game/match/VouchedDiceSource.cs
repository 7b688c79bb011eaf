using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Match;

/// <summary>
/// The die of a match against the computer whose stake the back-end booked: the back-end drew the
/// seed and commits to it; each roll's key is asked for as the roll happens, naming the steps the
/// match recorded by then, so the game never knows a roll before the choices before it are fixed and
/// the back-end can play the record again for the prize. While the back-end is away a roll waits for
/// its key (asked again as the die rolls on); when no commitment came before the first roll, the
/// match plays on the game's own stream and its prize cannot be vouched.
/// </summary>
public sealed class VouchedDiceSource(string reference) : Behaviour, IDiceSource
{
    /// <summary>How long the match waits for the back-end's commitment before its dice are its own.</summary>
    public const double CommitWaitSeconds = 8;

    /// <summary>A commitment not answered is asked for again this often.</summary>
    public const double AskAgainSeconds = 2;

    private readonly Dictionary<(int Player, int N), VouchedRoll> _asked = [];
    private readonly HashSet<(int Player, int N)> _waiting = [];
    private DiceLedger? _ledger;
    private byte[]? _ownSeed;
    private double _begunAt = double.NaN;
    private double _askedAt = double.NaN;
    private bool _asking;

    [Resolved] private DataManagerServer? server { get; set; }
    [Resolved] private GameManager game { get; set; } = null!;

    public string Reference { get; } = reference;

    /// <summary>The back-end committed to this match's dice and the game took no stream of its own.</summary>
    public bool Vouched => _ledger?.Commitment is not null && _ownSeed is null;

    public void Begin(DiceLedger ledger)
    {
        _ledger = ledger;
        _begunAt = Host.Clock.CurrentTime;
        AskCommitment();
    }

    protected override void Update()
    {
        if (_ledger is not { } ledger || ledger.Commitment is not null || _ownSeed is not null)
        {
            return;
        }
        // Real seconds of the clock: a run that plays frames faster than real time still waits for the back-end.
        if (Host.Clock.CurrentTime - _begunAt >= CommitWaitSeconds)
        {
            Log.Warning("The back-end gave no commitment to this match's dice: it rolls the game's own, and its prize cannot be vouched");
            _ownSeed = DiceStream.NewSeed();
            ledger.Commit(1, DiceStream.Commit(_ownSeed));
            foreach (var (player, n) in _waiting)
            {
                Request(player, n);
            }
            _waiting.Clear();
        }
        else if (!_asking && Host.Clock.CurrentTime - _askedAt >= AskAgainSeconds)
        {
            AskCommitment();
        }
    }

    public void Request(int player, int n)
    {
        if (_ledger is not { } ledger || ledger.KeyOf(player, n) is not null)
        {
            return;
        }
        var streamRoll = VouchedRoll.StreamRoll(player, n);
        if (_ownSeed is not null)
        {
            ledger.AddKey(player, n, streamRoll, DiceStream.RollKey(_ownSeed, streamRoll));
            return;
        }
        // The die's first ask fixes what the back-end is told, even while the commitment is on its way;
        // asking again (the die rolls on) says the same.
        if (!_asked.TryGetValue((player, n), out var roll))
        {
            var (steps, link) = game.Recorder?.Steps ?? (0, new byte[32]);
            roll = _asked[(player, n)] = new VouchedRoll(player, n, game.Recorder?.Frame ?? 0, steps, link);
        }
        if (ledger.Commitment is null || server is null)
        {
            _waiting.Add((player, n));
            return;
        }
        server.Send(b => b.GetDiceAsync(Reference, roll), BackendResult<BackendClient.DiceKeyReply>.Fail, result =>
        {
            if (result is { Success: true, Value.Key: { Length: DiceStream.KeyBytes } key } && ledger.KeyOf(player, n) is null && _ownSeed is null)
            {
                ledger.AddKey(player, n, streamRoll, key);
                game.Recorder?.Add(ReplayStepKind.Key, player, n);
            }
            else if (!result.Success)
            {
                Log.Info($"Roll {n + 1} of player {player}: the back-end gave no key yet ({result.ErrorMessage})");
            }
        });
    }

    public void RequestSeed()
    {
        if (_ledger is not { } ledger)
        {
            return;
        }
        if (_ownSeed is not null)
        {
            ledger.Reveal(_ownSeed);
            return;
        }
        ledger.Seal();
        server?.Send(b => b.RevealDiceAsync(Reference), BackendResult<BackendClient.DiceSeedReply>.Fail, result =>
        {
            if (result is { Success: true, Value.Seed: { } seed })
            {
                ledger.Reveal(seed);
            }
        });
    }

    private void AskCommitment()
    {
        if (server is null)
        {
            return;
        }
        _asking = true;
        _askedAt = Host.Clock.CurrentTime;
        // Not queued behind the record's saves: asked before the stake's booking drew the seed, it is asked again.
        var scene = Scene.Random.Seed;
        server.Send(b => b.GetDiceAsync(Reference, scene: scene), BackendResult<BackendClient.DiceKeyReply>.Fail, result =>
        {
            _asking = false;
            _askedAt = Host.Clock.CurrentTime;
            if (result is { Success: true, Value.Commitment: { Length: 32 } commitment } && _ledger is { } ledger && _ownSeed is null)
            {
                ledger.Commit(1, commitment);
                foreach (var (player, n) in _waiting)
                {
                    Request(player, n);
                }
                _waiting.Clear();
            }
        });
    }
}
