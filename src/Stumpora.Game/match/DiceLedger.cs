using System.Security.Cryptography;
using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>
/// The dice of one match as this device knows them: the commitment published before the first
/// roll, the key handed out for each player's rolls (with its number in the stream), every roll
/// with the rule's inputs as this device saw them, and at the end the revealed seed, against which
/// every roll is checked. Rolls are counted per player, so the two devices agree on which roll a
/// key belongs to however their events interleave.
/// </summary>
public sealed class DiceLedger(int rewindCardsAtStart)
{
    private readonly List<DiceRoll> _rolls = new(ExpectedRolls);
    // Sized for a match's rolls, so that a match does not grow them roll by roll.
    private readonly Dictionary<(int Player, int N), (int Roll, byte[] Key)> _keys = new(ExpectedRolls);
    private readonly Dictionary<int, int> _taken = [];
    private readonly Dictionary<int, string> _moveProblems = [];

    // The face chosen from each roll's key, with the rule's inputs it was chosen on: the live check
    // and the check against the revealed seed would otherwise draw every roll again.
    private readonly Dictionary<(int Player, int N), (byte[] Key, int Mover, int Other, int Left, DiceChoice Choice)> _choices = new(ExpectedRolls);

    // Both sides' rolls of a longer match, a few rewind cards among them.
    private const int ExpectedRolls = 48;
    private DiceVerdict? _liveFailure;
    private DiceVerdict? _verified;
    private int _verifiedAt;
    private int _changes;

    // The roll whose move comes next (its index), or -1: a rewind card's face and a lesson's roll move by other rules.
    private int _moveDue = -1;
    private bool _sealed;

    public int Stream { get; private set; }

    public byte[]? Commitment { get; private set; }

    public byte[]? Seed { get; private set; }

    public IReadOnlyList<DiceRoll> Rolls => _rolls;

    /// <summary>
    /// The commitment; it is fixed once the first draws have come (a room that moves on to the next
    /// stream before then, as it does once the last match's seed is out, is followed).
    /// </summary>
    public void Commit(int stream, byte[] commitment)
    {
        if (_rolls.Count == 0 && _keys.Count == 0 && !_sealed)
        {
            (Stream, Commitment) = (stream, commitment);
            _changes++;
        }
    }

    /// <summary>The key of player <paramref name="player"/>'s <paramref name="n"/>-th roll, stream number <paramref name="roll"/>, as handed out. The first one counts.</summary>
    public void AddKey(int player, int n, int roll, byte[] key)
    {
        if (_keys.TryGetValue((player, n), out var known))
        {
            if (known.Roll != roll || !known.Key.AsSpan().SequenceEqual(key))
            {
                _liveFailure ??= DiceVerdict.Failed(Place(player, n), "two different sets of draws were handed out for it");
                _changes++;
            }
            return;
        }
        _keys[(player, n)] = (roll, key);
        _changes++;
        LiveCheck(player, n);
    }

    public byte[]? KeyOf(int player, int n) => _keys.TryGetValue((player, n), out var k) ? k.Key : null;

    /// <summary>The face that player <paramref name="player"/>'s <paramref name="n"/>-th roll shows by <paramref name="key"/>'s draws and the rule's inputs.</summary>
    public DiceChoice Choose(int player, int n, byte[] key, int mover, int other, int rewindCardsLeft)
    {
        if (_choices.TryGetValue((player, n), out var known) && ReferenceEquals(known.Key, key)
            && known.Mover == mover && known.Other == other && known.Left == rewindCardsLeft)
        {
            return known.Choice;
        }
        var choice = DiceChoice.Choose(key, mover, other, rewindCardsLeft);
        _choices[(player, n)] = (key, mover, other, rewindCardsLeft, choice);
        return choice;
    }

    /// <summary>Which of <paramref name="player"/>'s rolls the one about to be drawn is (0 for the first).</summary>
    public int TakeRoll(int player)
    {
        var n = _taken.GetValueOrDefault(player);
        _taken[player] = n + 1;
        return n;
    }

    /// <summary>The drawn rolls whose keys this device has not been given (online: it was away when they were handed out).</summary>
    public IEnumerable<(int Player, int N)> Missing() => _rolls.Where(r => !r.Scripted && !_keys.ContainsKey((r.Player, r.N))).Select(r => (r.Player, r.N));

    public void Record(DiceRoll roll)
    {
        _rolls.Add(roll);
        _changes++;
        _moveDue = roll.Scripted || roll.Face == 4 ? -1 : _rolls.Count - 1;
        if (!roll.Scripted)
        {
            _taken[roll.Player] = Math.Max(_taken.GetValueOrDefault(roll.Player), roll.N + 1);
            LiveCheck(roll.Player, roll.N);
        }
    }

    /// <summary>
    /// A piece moved (the move event of an online match): the first move after a roll must be the
    /// roller's, by the value shown, or the roll did not count as the die said.
    /// </summary>
    public void NoteMove(int player, int steps)
    {
        if (_moveDue < 0)
        {
            return;
        }
        var i = _moveDue;
        _moveDue = -1;
        var r = _rolls[i];
        if (r.Player == player && steps != r.Face + 1)
        {
            _moveProblems[i] = $"it showed {r.Face + 1}, the piece moved {steps}";
            _liveFailure ??= DiceVerdict.Failed(i + 1, _moveProblems[i]);
            _changes++;
        }
    }

    /// <summary>
    /// The rewind cards a player has left by the rolls so far: one fewer for each 5 shown. Online
    /// each device counts its own player's cards; against the computer the two share them.
    /// </summary>
    public int CardsLeft(int? player) =>
        Math.Max(0, rewindCardsAtStart - _rolls.Count(r => r.Face == 4 && (player is null || r.Player == player)));

    /// <summary>
    /// The match is over and its seed asked for: the commitment it holds is the one the seed must
    /// open, even when no die was rolled (the room commits its next stream as soon as the seed is out).
    /// </summary>
    public void Seal()
    {
        _sealed = true;
    }

    public void Reveal(byte[] seed)
    {
        Seed ??= seed;
        _changes++;
    }

    /// <summary>A fault seen during the match, from the draws handed out (null when none).</summary>
    public DiceVerdict? LiveFailure => _liveFailure;

    /// <summary>Every roll checked against the revealed seed; <see cref="DiceVerdict.Waiting"/> before it comes.</summary>
    public DiceVerdict Verify()
    {
        // The result screen asks every frame: the answer stands until something new comes in.
        if (_verified is { } known && _verifiedAt == _changes)
        {
            return known;
        }
        _verifiedAt = _changes;
        return _verified = Check();
    }

    private DiceVerdict Check()
    {
        if (Commitment is null)
        {
            return DiceVerdict.Unchecked("no commitment was published before the first roll");
        }
        if (Seed is null)
        {
            return _liveFailure ?? DiceVerdict.Waiting;
        }
        if (!DiceStream.Opens(Seed, Commitment))
        {
            return DiceVerdict.Failed(0, "the revealed seed does not match the commitment published before the first roll");
        }
        var numbers = new HashSet<int>();
        for (var i = 0; i < _rolls.Count; i++)
        {
            var r = _rolls[i];
            if (r.Scripted)
            {
                continue;
            }
            if (!_keys.TryGetValue((r.Player, r.N), out var handed))
            {
                return _liveFailure ?? DiceVerdict.Unchecked($"the draws of roll {i + 1} never came");
            }
            if (!numbers.Add(handed.Roll))
            {
                return DiceVerdict.Failed(i + 1, "its draws were handed out for another roll too");
            }
            if (Problem(r, handed.Key, DiceStream.RollKey(Seed, handed.Roll)) is { } why)
            {
                return DiceVerdict.Failed(i + 1, why);
            }
        }
        return _liveFailure ?? DiceVerdict.Verified;
    }

    /// <summary>Each roll's draws, refusals and shown value, from the keys handed out (checked against the seed once it is out).</summary>
    public IReadOnlyList<DiceRollDetail> Details()
    {
        var lines = new List<DiceRollDetail>(_rolls.Count);
        for (var i = 0; i < _rolls.Count; i++)
        {
            var r = _rolls[i];
            if (r.Scripted || !_keys.TryGetValue((r.Player, r.N), out var handed))
            {
                lines.Add(new DiceRollDetail(i + 1, r.Player, [], [], r.Face + 1, r.Scripted, r.Scripted ? null : "its draws never came"));
                continue;
            }
            var key = Seed is { Length: DiceStream.SeedBytes } seed ? DiceStream.RollKey(seed, handed.Roll) : handed.Key;
            var choice = DiceChoice.Choose(key, r.Mover, r.Other, r.RewindCardsLeft);
            var values = Enumerable.Range(0, choice.Draws.Count).Select(choice.ValueOf).ToList();
            var refused = values.Take(values.Count - 1)
                .Select(v => (v, DiceRule.Refusal(r.Mover, r.Other, v, r.RewindCardsLeft)))
                .Where(x => x.Item2 is not null)
                .Select(x => (x.v, x.Item2!.Value))
                .ToList();
            lines.Add(new DiceRollDetail(i + 1, r.Player, values, refused, r.Face + 1, false, Problem(r, handed.Key, key) ?? _moveProblems.GetValueOrDefault(i)));
        }
        return lines;
    }

    private string? Problem(DiceRoll r, byte[] handedKey, byte[] expectedKey)
    {
        if (!CryptographicOperations.FixedTimeEquals(handedKey, expectedKey))
        {
            return "the draws handed out are not the seed's";
        }
        // The two keys are the same bytes, so the handed key's draws are the seed's.
        var expected = Choose(r.Player, r.N, handedKey, r.Mover, r.Other, r.RewindCardsLeft).Face;
        return expected == r.Face ? null : $"it showed {r.Face + 1}, its draws give {expected + 1}";
    }

    private void LiveCheck(int player, int n)
    {
        if (_liveFailure is not null || !_keys.TryGetValue((player, n), out var handed))
        {
            return;
        }
        var i = IndexOf(player, n);
        if (i >= 0 && Problem(_rolls[i], handed.Key, handed.Key) is { } why)
        {
            _liveFailure = DiceVerdict.Failed(i + 1, why);
            _changes++;
        }
    }

    private int Place(int player, int n) => IndexOf(player, n) + 1;

    private int IndexOf(int player, int n)
    {
        for (var i = 0; i < _rolls.Count; i++)
        {
            if (_rolls[i] is { Scripted: false } r && r.Player == player && r.N == n)
            {
                return i;
            }
        }
        return -1;
    }
}
