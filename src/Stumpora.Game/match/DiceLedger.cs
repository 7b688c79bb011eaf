using System.Security.Cryptography;
using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>
/// The dice of one match as this device knows them: the commitment published before the first
/// roll, the keys handed out for each roll, every roll with the rule's inputs as this device saw
/// them, and at the end the revealed seed, against which every roll is checked.
/// </summary>
public sealed class DiceLedger(int rewindCardsAtStart)
{
    private readonly List<DiceRoll> _rolls = [];
    private readonly Dictionary<int, (byte[] Key, int AskedBy)> _keys = [];
    private readonly Dictionary<int, string> _moveProblems = [];
    private DiceVerdict? _liveFailure;

    // The roll whose move comes next (its index), or -1: a rewind card's face and a lesson's roll move by other rules.
    private int _moveDue = -1;

    public int Stream { get; private set; }

    public byte[]? Commitment { get; private set; }

    public byte[]? Seed { get; private set; }

    public IReadOnlyList<DiceRoll> Rolls => _rolls;

    /// <summary>The stream number of the next drawn roll (lesson rolls draw nothing).</summary>
    public int NextRoll { get; private set; }

    /// <summary>
    /// The commitment; it is fixed once the first draws have come (a room that moves on to the next
    /// stream before then, as it does once the last match's seed is out, is followed).
    /// </summary>
    public void Commit(int stream, byte[] commitment)
    {
        if (_rolls.Count == 0 && _keys.Count == 0)
        {
            (Stream, Commitment) = (stream, commitment);
            _changes++;
        }
    }

    /// <summary>A roll's key as it was handed out, and the player who asked for it (0: unknown). The first one counts.</summary>
    public void AddKey(int roll, byte[] key, int askedBy)
    {
        if (_keys.TryGetValue(roll, out var known))
        {
            if (!known.Key.AsSpan().SequenceEqual(key))
            {
                _liveFailure ??= DiceVerdict.Failed(Place(roll), "two different sets of draws were handed out for it");
                _changes++;
            }
            return;
        }
        _keys[roll] = (key, askedBy);
        _changes++;
        LiveCheck(roll);
    }

    public byte[]? KeyOf(int roll) => _keys.TryGetValue(roll, out var k) ? k.Key : null;

    /// <summary>Takes the next stream number for a roll about to be drawn.</summary>
    public int TakeRoll() => NextRoll++;

    public void Record(DiceRoll roll)
    {
        _rolls.Add(roll);
        _changes++;
        _moveDue = roll.Scripted || roll.Face == 4 ? -1 : _rolls.Count - 1;
        if (!roll.Scripted)
        {
            NextRoll = Math.Max(NextRoll, roll.Roll + 1);
            LiveCheck(roll.Roll);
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

    private DiceVerdict? _verified;
    private int _verifiedAt;
    private int _changes;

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
        for (var i = 0; i < _rolls.Count; i++)
        {
            if (!_rolls[i].Scripted && Problem(_rolls[i], DiceStream.RollKey(Seed, _rolls[i].Roll)) is { } why)
            {
                return DiceVerdict.Failed(i + 1, why);
            }
        }
        return _liveFailure ?? DiceVerdict.Verified;
    }

    /// <summary>Each roll's draws, refusals and shown value, from the seed once revealed, else from the keys handed out.</summary>
    public IReadOnlyList<DiceRollDetail> Details()
    {
        var lines = new List<DiceRollDetail>(_rolls.Count);
        for (var i = 0; i < _rolls.Count; i++)
        {
            var r = _rolls[i];
            var key = r.Scripted ? null : Seed is { Length: DiceStream.SeedBytes } seed ? DiceStream.RollKey(seed, r.Roll) : KeyOf(r.Roll);
            if (key is null)
            {
                lines.Add(new DiceRollDetail(i + 1, r.Player, [], [], r.Face + 1, r.Scripted, r.Scripted ? null : "its draws never came"));
                continue;
            }
            var choice = DiceChoice.Choose(key, r.Mover, r.Other, r.RewindCardsLeft);
            var values = Enumerable.Range(0, choice.Draws.Count).Select(choice.ValueOf).ToList();
            var refused = values.Take(values.Count - 1)
                .Select(v => (v, DiceRule.Refusal(r.Mover, r.Other, v, r.RewindCardsLeft)))
                .Where(x => x.Item2 is not null)
                .Select(x => (x.v, x.Item2!.Value))
                .ToList();
            lines.Add(new DiceRollDetail(i + 1, r.Player, values, refused, r.Face + 1, false, Problem(r, key) ?? _moveProblems.GetValueOrDefault(i)));
        }
        return lines;
    }

    private string? Problem(DiceRoll r, byte[] expectedKey)
    {
        if (r.Scripted)
        {
            return null;
        }
        if (_keys.TryGetValue(r.Roll, out var handed))
        {
            if (!CryptographicOperations.FixedTimeEquals(handed.Key, expectedKey))
            {
                return "the draws handed out are not the seed's";
            }
            if (handed.AskedBy != 0 && handed.AskedBy != r.Player)
            {
                return "its draws were asked for by the other player";
            }
        }
        var expected = DiceChoice.Choose(expectedKey, r.Mover, r.Other, r.RewindCardsLeft).Face;
        return expected == r.Face ? null : $"it showed {r.Face + 1}, its draws give {expected + 1}";
    }

    private void LiveCheck(int roll)
    {
        if (_liveFailure is not null || !_keys.TryGetValue(roll, out var handed))
        {
            return;
        }
        var i = _rolls.FindIndex(r => !r.Scripted && r.Roll == roll);
        if (i >= 0 && Problem(_rolls[i], handed.Key) is { } why)
        {
            _liveFailure = DiceVerdict.Failed(i + 1, why);
        }
    }

    private int Place(int roll)
    {
        var i = _rolls.FindIndex(r => !r.Scripted && r.Roll == roll);
        return i >= 0 ? i + 1 : roll + 1;
    }
}
