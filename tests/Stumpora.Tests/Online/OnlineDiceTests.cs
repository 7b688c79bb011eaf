// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using System.Text.RegularExpressions;
using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Tests.Online;

[Collection("Store")]
public sealed partial class OnlineDiceTests
{
    [Fact]
    public void Both_devices_roll_from_the_rooms_committed_stream_and_verify_every_roll_of_the_match()
    {
        using var pair = new OnlinePair();
        pair.StartRandomMatch();
        var (a, b) = (pair.A.Find<DiceManager>()!, pair.B.Find<DiceManager>()!);
        // The commitment must reach both devices before the first roll. The empty ledger checked
        // next shows that no face was known when it was made.
        pair.Pump(() => a.Ledger.Commitment is not null && b.Ledger.Commitment is not null, what: "the commitments");
        Assert.Empty(a.Ledger.Rolls);
        Assert.Equal(a.Ledger.Commitment, b.Ledger.Commitment);

        PlayToVerdicts(pair);

        Assert.Equal((DiceCheck.Verified, DiceCheck.Verified), (a.Verdict.Check, b.Verdict.Check));
        // The floor of ten rolls keeps the comparisons below from passing on empty or very short
        // ledgers.
        Assert.True(a.Ledger.Rolls.Count > 10);
        // Each device saw every roll of the match, its own and the opponent's, the same way.
        Assert.Equal(a.Ledger.Rolls, b.Ledger.Rolls);
        // Both player numbers must occur, so neither ledger holds one side's rolls alone.
        Assert.Equal([1, 2], a.Ledger.Rolls.Select(r => r.Player).Distinct().Order());
        Assert.Equal(a.Ledger.Seed, b.Ledger.Seed);
    }

    [Fact]
    public void A_face_the_draws_do_not_give_is_named_by_the_other_device_and_a_forged_seed_fails_the_check()
    {
        // With zero delay and zero duplicates, the two rewrites on ProxyA are the only
        // interference this test asks for.
        using var pair = new OnlinePair(faults: new Faults(MaxDelaySeconds: 0, DuplicateShare: 0));
        // A modified client on A: its third roll tells the opponent another face (every re-send of it too).
        var tamper = new DiceTamper();
        pair.ProxyA!.FromClient = tamper.Rewrite;
        // And the seed A is told is not the committed one.
        pair.ProxyA.ToClient = frame => SeedNotice().Replace(frame, _ => $"\"seed\":\"{Convert.ToBase64String(new byte[DiceStream.SeedBytes])}\"");
        // The match starts only once both rewrites are in place, so the tamper counts from A's
        // first roll and no true seed slips through.
        pair.StartRandomMatch();
        // A may be player 1 or 2, and the ledger mixes both players' rolls, so the number is
        // needed to pick out A's.
        var aNumber = pair.A.Network!.LocalPlayerNo;

        PlayToVerdicts(pair);

        var (a, b) = (pair.A.Find<DiceManager>()!, pair.B.Find<DiceManager>()!);
        // If the wire format no longer fitted the pattern, nothing would be forged; this tells
        // that case apart from a check that missed the forgery.
        Assert.NotNull(tamper.TamperedSeq);
        // This is the place of A's third roll among the rolls of both players. With A as player 1
        // and rolls by 1, 2, 1, 2, 1 it is index 4, which the verdict, counting from one, calls
        // roll 5.
        var third = b.Ledger.Rolls.Select((r, i) => (r, i)).Where(x => x.r.Player == aNumber).ElementAt(2).i;
        Assert.Equal(DiceCheck.Failed, b.Verdict.Check);
        Assert.Equal(third + 1, b.Verdict.Roll);
        Assert.Equal($"Dice failed: roll {third + 1}", b.Verdict.Message);
        Assert.Contains("its draws give", b.Ledger.Details()[third].Problem);

        Assert.Equal(DiceCheck.Failed, a.Verdict.Check);
        // Roll 0 means that the failure belongs to no single roll: A was told a wrong seed, so the
        // check fails on the commitment itself.
        Assert.Equal(0, a.Verdict.Roll);
        Assert.Contains("does not match the commitment", a.Verdict.Why);
    }

    [Fact]
    public void A_piece_moved_by_other_than_the_face_shown_is_named_by_the_other_device()
    {
        using var pair = new OnlinePair(faults: new Faults(MaxDelaySeconds: 0, DuplicateShare: 0));
        var tamper = new MoveTamper();
        pair.ProxyA!.FromClient = tamper.Rewrite;
        pair.StartRandomMatch();
        var aNumber = pair.A.Network!.LocalPlayerNo;

        PlayToVerdicts(pair);

        var b = pair.B.Find<DiceManager>()!;
        Assert.NotNull(tamper.Face);
        // Rewind cards (face 4) are left out here just as MoveTamper leaves them out of its count;
        // the two must agree or the wrong roll is expected.
        var third = b.Ledger.Rolls.Select((r, i) => (r, i)).Where(x => x.r.Player == aNumber && x.r.Face != 4).ElementAt(2).i;
        Assert.Equal((DiceCheck.Failed, third + 1), (b.Verdict.Check, b.Verdict.Roll));
        // Faces are stored from zero and shown from one. A stored face 2 reads "it showed 3, the
        // piece moved 4", the extra box being the forged one.
        Assert.Equal($"it showed {tamper.Face + 1}, the piece moved {tamper.Face + 2}", b.Verdict.Why);
    }

    /// <summary>A modified client: the move after its third roll that is not a rewind card goes one box further, on both counts the move carries.</summary>
    internal sealed class MoveTamper
    {
        private readonly Lock _lock = new();
        /// <summary>
        /// Holds the sequence numbers of the rolls seen so far, without rewind cards, so its size
        /// is the count of ordinary rolls and a re-send adds nothing.
        /// </summary>
        private readonly HashSet<int> _dice = [];
        private int? _moveSeq;
        private bool _nextMoveIsDie;

        /// <summary>
        /// The stored, zero-based face of the roll whose move is forged. It stays null until that
        /// roll and, once set, stops a later roll from being chosen.
        /// </summary>
        public int? Face { get; private set; }

        public string Rewrite(string frame)
        {
            // One lock spans the whole rewrite, because choosing the roll, claiming its move and
            // recognising re-sends all depend on the same fields.
            lock (_lock)
            {
                if (DiceRaise().Match(frame) is { Success: true } d)
                {
                    var face = int.Parse(d.Groups["face"].Value, System.Globalization.CultureInfo.InvariantCulture);
                    // Each roll once (re-sends carry its number again); a rewind card moves by other rules.
                    if (_dice.Add(int.Parse(d.Groups["seq"].Value, System.Globalization.CultureInfo.InvariantCulture)) && face != 4 && Face is null && _dice.Count >= 3)
                    {
                        (Face, _nextMoveIsDie) = (face, true);
                    }
                    else if (face == 4)
                    {
                        // The condition above has already added this number, so it is taken out
                        // again; otherwise a rewind card would count towards the three rolls.
                        _dice.Remove(int.Parse(d.Groups["seq"].Value, System.Globalization.CultureInfo.InvariantCulture));
                    }
                    return frame;
                }
                if (MoveRaise().Match(frame) is not { Success: true } m)
                {
                    return frame;
                }
                var seq = int.Parse(m.Groups["seq"].Value, System.Globalization.CultureInfo.InvariantCulture);
                // The first move to pass after the chosen roll is claimed by its sequence number,
                // and the flag is cleared so that no later move is.
                if (_nextMoveIsDie && _moveSeq is null)
                {
                    _moveSeq = seq;
                    _nextMoveIsDie = false;
                }
                // Re-sends of the claimed move match here and are forged alike, so the opponent
                // never gets two versions. While _moveSeq is null, every move passes unchanged.
                if (seq != _moveSeq)
                {
                    return frame;
                }
                int G(string name) => int.Parse(m.Groups[name].Value, System.Globalization.CultureInfo.InvariantCulture);
                var mover = G("mover");
                // Only the mover's box goes up, in step with the count of steps. Steps 3, mover 1,
                // boxes 12 and 7 become steps 4, boxes 13 and 7.
                var (b1, b2) = (G("b1") + (mover == 1 ? 1 : 0), G("b2") + (mover == 2 ? 1 : 0));
                var forged = $"\"code\":0,\"to\":\"all\",\"data\":{{\"l\":[{{\"i\":{seq}}},{{\"l\":[{{\"i\":{G("steps") + 1}}},{{\"i\":{mover}}},{{\"i\":{b1}}},{{\"i\":{b2}}}]}}]}}";
                return frame.Replace(m.Value, forged, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Waits in two stages, since a dice check can still be Waiting when the results show. The
    /// match must already be running on both devices; the long limit covers playing it to the end.
    /// </summary>
    private static void PlayToVerdicts(OnlinePair pair)
    {
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 240, what: "both results");
        pair.Pump(
            () => pair.A.Find<DiceManager>()!.Verdict.Check != DiceCheck.Waiting && pair.B.Find<DiceManager>()!.Verdict.Check != DiceCheck.Waiting,
            what: "both dice checks");
    }

    /// <summary>A modified client: the third die event it sends (and each re-send of it) carries another face.</summary>
    internal sealed class DiceTamper
    {
        private readonly HashSet<int> _seen = [];
        private readonly Lock _lock = new();

        /// <summary>
        /// Null until the third distinct roll, then fixed: the set only grows, so its size is 3 on
        /// just one successful add.
        /// </summary>
        public int? TamperedSeq { get; private set; }

        public string Rewrite(string frame)
        {
            if (DiceRaise().Match(frame) is not { Success: true } m)
            {
                return frame;
            }
            var seq = int.Parse(m.Groups["seq"].Value, System.Globalization.CultureInfo.InvariantCulture);
            lock (_lock)
            {
                if (_seen.Add(seq) && _seen.Count == 3)
                {
                    TamperedSeq = seq;
                }
                if (seq != TamperedSeq)
                {
                    return frame;
                }
            }
            // Any face but 1 becomes 1, and 1 becomes 2: never the rewind card's face.
            var face = int.Parse(m.Groups["face"].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The closing bracket in the search text ties it to the last item, the face. With
            // sequence number 3 and face 3, only the second 3 changes.
            return frame.Replace(m.Value, m.Value.Replace($"{{\"i\":{face}}}]", $"{{\"i\":{(face == 0 ? 1 : 0)}}}]", StringComparison.Ordinal), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Matches the exact JSON text, field order and lack of spaces included. A frame written in
    /// another way passes through both tampers untouched.
    /// </summary>
    [GeneratedRegex("\"code\":2,\"to\":\"others\",\"data\":\\{\"l\":\\[\\{\"i\":(?<seq>\\d+)\\},\\{\"i\":(?<face>\\d)\\}\\]\\}")]
    private static partial Regex DiceRaise();

    /// <summary>
    /// Steps may be negative, the boxes may not. The inner list holds steps, mover, then each
    /// player's box, the order in which MoveTamper writes it back.
    /// </summary>
    [GeneratedRegex("\"code\":0,\"to\":\"all\",\"data\":\\{\"l\":\\[\\{\"i\":(?<seq>\\d+)\\},\\{\"l\":\\[\\{\"i\":(?<steps>-?\\d+)\\},\\{\"i\":(?<mover>\\d)\\},\\{\"i\":(?<b1>\\d+)\\},\\{\"i\":(?<b2>\\d+)\\}\\]\\}\\]\\}")]
    private static partial Regex MoveRaise();

    [GeneratedRegex("\"seed\":\"[^\"]*\"")]
    private static partial Regex SeedNotice();
}
