/*
 * Checks that the dice of a match can be proved fair afterwards: a commitment to a seed comes
 * before the first roll, and the revealed seed must then account for the rolls. PlayedMatch plays
 * a whole match and hands over its seed and rolls; Replayed feeds them into a new DiceLedger, with
 * one thing altered where a test asks for it. The ledger is filled in order: Commit, then AddKey
 * and Record for each roll, then Reveal, after which Verify gives the verdict and Details the
 * state of each roll. Verdicts number rolls from 1, while the lists here count from 0.
 */
using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Game.Tests.Match;

public class DiceCheckTests
{
    [Fact]
    public void A_match_against_the_computer_is_committed_before_its_first_roll_and_verified_at_the_end()
    {
        using var m = new MatchHarness(seed: 7, autoplay: true);
        var dice = m.Scene.Find<DiceManager>()!;
        // Read before the match is run on, so the commitment cannot depend on a roll.
        Assert.NotNull(dice.Ledger.Commitment);
        Assert.Empty(dice.Ledger.Rolls);
        Assert.True(m.PlayToResult());

        Assert.Equal(DiceCheck.Verified, dice.Ledger.Verify().Check);
        Assert.True(DiceStream.Opens(dice.Ledger.Seed!, dice.Ledger.Commitment!));
        var details = dice.Ledger.Details();
        Assert.True(details.Count > 10);
        Assert.All(details, d =>
        {
            Assert.Null(d.Problem);
            Assert.Equal(d.Shown, d.Drawn[^1]);
            // The last draw is the one shown and those before it were refused: three draws mean
            // two refusals.
            Assert.Equal(d.Drawn.Count - 1, d.Refused.Count);
        });
        // The computer's rolls are drawn and checked as the player's are.
        Assert.Contains(details, d => d.Player == 2);
        // Without a refused draw in this match, the redraw checks above would prove nothing, so
        // the seed has to give at least one.
        Assert.Contains(details, d => d.Refused.Count > 0);
    }

    [Fact]
    public void The_first_matchs_scripted_rolls_draw_nothing_and_the_drawn_rest_verify()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 0, autoplay: true);
        Assert.True(m.RunUntil(() => m.Ui.result is not null, 3600));
        var dice = m.Scene.Find<DiceManager>()!;
        m.Run(1);
        Assert.Equal(DiceCheck.Verified, dice.Verdict.Check);
        var details = dice.Ledger.Details();
        // A scripted roll has no draws to compare, yet it must count neither as a problem nor as a
        // roll with a missing key.
        Assert.Contains(details, d => d.Scripted && d.Drawn.Count == 0 && d.Problem is null);
        Assert.Empty(dice.Ledger.Missing());
    }

    [Fact]
    public void The_same_seed_draws_the_same_rolls_and_another_seed_others()
    {
        static List<DiceRoll> Rolls(ulong seed)
        {
            using var m = new MatchHarness(seed, autoplay: true);
            Assert.True(m.PlayToResult());
            // Copied into a new list while the harness is still alive; the lists are then compared
            // roll by roll.
            return [.. m.Scene.Find<DiceManager>()!.Ledger.Rolls];
        }
        Assert.Equal(Rolls(3), Rolls(3));
        Assert.NotEqual(Rolls(3), Rolls(4));
    }

    [Fact]
    public void One_tampered_roll_is_named_and_the_rest_still_stand()
    {
        var (seed, rolls) = PlayedMatch();
        var at = rolls.FindIndex(r => r.N >= 3);
        // Face runs from 0 to 5, so adding one modulo 6 gives another valid face: 5 becomes 0.
        var tampered = rolls.Select((r, i) => i == at ? r with { Face = (r.Face + 1) % 6 } : r).ToList();

        var verdict = Replayed(seed, tampered).Verify();

        Assert.Equal(DiceCheck.Failed, verdict.Check);
        Assert.Equal(at + 1, verdict.Roll);
        Assert.Equal($"Dice failed: roll {at + 1}", verdict.Message);
        var details = Replayed(seed, tampered).Details();
        // Rolls are judged one by one, so a single altered face leaves the others without a
        // problem.
        Assert.Single(details, d => d.Problem is not null);
        Assert.Contains("its draws give", details[at].Problem);
    }

    [Fact]
    public void A_seed_revealed_other_than_the_committed_one_fails_the_whole_check()
    {
        var (seed, rolls) = PlayedMatch();
        var forged = (byte[])seed.Clone();
        // Flipping one bit is enough to break the match with the commitment. It is done on a copy
        // because the ledger below is still committed to the true seed.
        forged[0] ^= 0x80;
        var ledger = Replayed(seed, rolls, reveal: forged);

        var verdict = ledger.Verify();

        Assert.Equal(DiceCheck.Failed, verdict.Check);
        // Roll 0 means that no single roll is to blame.
        Assert.Equal(0, verdict.Roll);
        Assert.Contains("does not match the commitment", verdict.Why);
    }

    [Fact]
    public void Draws_handed_out_that_are_not_the_seeds_or_twice_for_two_rolls_fail_that_roll()
    {
        var (seed, rolls) = PlayedMatch();
        // The second roll keeps its number 1 but gets the key of number 1001, so its draws differ
        // from those the seed gives for 1.
        var forged = Replayed(seed, rolls, keyOf: i => i == 1 ? 1001 : i);
        Assert.Equal(2, forged.Verify().Roll);
        Assert.Equal("the draws handed out are not the seed's", forged.Verify().Why);

        // The third roll is handed out as number 0 with that number's true key, so the key itself
        // is right; the failure is that the first roll already used it.
        var twice = Replayed(seed, rolls, numberOf: i => i == 2 ? 0 : i);
        Assert.Equal(3, twice.Verify().Roll);
        Assert.Contains("another roll too", twice.Verify().Why);

        // A roll whose key this device never got cannot be checked, and says so.
        var missing = new DiceLedger(5);
        missing.Commit(1, DiceStream.Commit(seed));
        missing.Record(rolls[0]);
        missing.Reveal(seed);
        // A missing key makes the result Unchecked, not Failed.
        Assert.Equal(DiceCheck.Unchecked, missing.Verify().Check);
        Assert.Equal([(rolls[0].Player, rolls[0].N)], missing.Missing());
    }

    [Fact]
    public void Before_the_seed_comes_the_check_waits_and_without_a_commitment_it_says_so()
    {
        var (seed, rolls) = PlayedMatch();
        // Commitment, keys and rolls are all there; only the seed is held back.
        var ledger = Replayed(seed, rolls, revealSeed: false);
        Assert.Equal(DiceVerdict.Waiting, ledger.Verify());
        Assert.Equal(DiceCheck.Unchecked, new DiceLedger(5).Verify().Check);
    }

    [Fact]
    public void A_move_by_other_than_the_value_shown_fails_its_roll_but_a_plus_one_after_it_does_not()
    {
        var (seed, rolls) = PlayedMatch();
        // The index is from 0, so the verdict below must name moved + 1.
        var moved = rolls.FindIndex(r => r.Face != 4 && r.N > 2);
        var ledger = new DiceLedger(5);
        ledger.Commit(1, DiceStream.Commit(seed));
        for (var i = 0; i < rolls.Count; i++)
        {
            ledger.AddKey(rolls[i].Player, rolls[i].N, i, DiceStream.RollKey(seed, i));
            ledger.Record(rolls[i]);
            var r = rolls[i];
            // Each roll's move, then a plus one; the roll at `moved` moves one box too far.
            ledger.NoteMove(r.Player, r.Face + 1 + (i == moved ? 1 : 0));
            ledger.NoteMove(r.Player, 1);
        }
        ledger.Reveal(seed);

        var verdict = ledger.Verify();
        Assert.Equal((DiceCheck.Failed, moved + 1), (verdict.Check, verdict.Roll));
        Assert.Equal($"it showed {rolls[moved].Face + 1}, the piece moved {rolls[moved].Face + 2}", verdict.Why);
        Assert.Single(ledger.Details(), d => d.Problem is not null);
    }

    [Fact]
    public void The_commitment_follows_the_rooms_next_stream_only_until_the_first_draws_come()
    {
        var ledger = new DiceLedger(5);
        ledger.Commit(1, DiceStream.Commit(new byte[32]));
        ledger.Commit(2, DiceStream.Commit([.. Enumerable.Repeat((byte)1, 32)]));
        Assert.Equal(2, ledger.Stream);
        // The first key ties the ledger to stream 2, so the commitment to stream 3 below is
        // ignored.
        ledger.AddKey(1, ledger.TakeRoll(1), 0, DiceStream.RollKey(new byte[32], 0));
        ledger.Commit(3, DiceStream.Commit(new byte[32]));
        Assert.Equal(2, ledger.Stream);
    }

    [Fact]
    public void A_match_ended_before_any_roll_verifies_against_its_own_seed_when_the_next_stream_comes_first()
    {
        var seed = new byte[32];
        var ledger = new DiceLedger(5);
        ledger.Commit(1, DiceStream.Commit(seed));
        // With no key handed out, a later commitment would still replace this one; sealing keeps
        // the ledger on stream 1.
        ledger.Seal();
        // The room moves on to its next stream as soon as this match's seed is out, and the two notices may cross.
        ledger.Commit(2, DiceStream.Commit([.. Enumerable.Repeat((byte)1, 32)]));
        ledger.Reveal(seed);
        Assert.Equal((1, DiceCheck.Verified), (ledger.Stream, ledger.Verify().Check));
    }

    [Theory]
    [InlineData(30, 45, 5, 4)] // 7 or more behind: only 4 and 6 stand, and a redraw gives no 6
    [InlineData(40, 20, 5, 1)] // 7 or more ahead: a redraw ends on 1, 2 or 3
    [InlineData(0, 0, 5, 1)] // the first roll: never a 5
    public void A_face_chosen_from_draws_is_one_the_rule_lets_stand(int m, int o, int cards, int lowest)
    {
        // Many keys are tried for each state so that both first draws that stand and runs of
        // redraws come up.
        for (var roll = 0; roll < 300; roll++)
        {
            var choice = DiceChoice.Choose(DiceStream.RollKey(new byte[32], roll), m, o, cards);
            // A null refusal means the value may stand; faces count from 0 and values from 1,
            // hence the + 1.
            Assert.Null(DiceRule.Refusal(m, o, choice.Face + 1, cards));
            Assert.True(choice.Face + 1 >= lowest);
            // Every draw before the last must have been refused, so no allowed value is thrown
            // away. The range is empty when the first draw stood.
            Assert.All(Enumerable.Range(0, choice.Draws.Count - 1), j => Assert.NotNull(DiceRule.Refusal(m, o, choice.ValueOf(j), cards)));
            if (choice.Draws.Count > 1)
            {
                Assert.NotEqual(6, choice.Face + 1);
            }
        }
    }

    private static (byte[] Seed, List<DiceRoll> Rolls) PlayedMatch()
    {
        using var m = new MatchHarness(seed: 11, autoplay: true);
        Assert.True(m.PlayToResult());
        var ledger = m.Scene.Find<DiceManager>()!.Ledger;
        // The seed is known only because the match was played to its result; the rolls are copied
        // before the harness is disposed.
        return (ledger.Seed!, [.. ledger.Rolls]);
    }

    /// <summary>
    /// The match's rolls as a ledger would hold them: roll i handed out as stream number
    /// <paramref name="numberOf"/>(i) (i, as the match numbered them) with the key of stream number
    /// <paramref name="keyOf"/>(number), then the seed revealed (or <paramref name="reveal"/>, or none).
    /// </summary>
    private static DiceLedger Replayed(byte[] seed, List<DiceRoll> rolls, byte[]? reveal = null, bool revealSeed = true, Func<int, int>? numberOf = null, Func<int, int>? keyOf = null)
    {
        var ledger = new DiceLedger(5);
        ledger.Commit(1, DiceStream.Commit(seed));
        for (var i = 0; i < rolls.Count; i++)
        {
            var number = numberOf?.Invoke(i) ?? i;
            // The key is looked up by the number handed out, not by i, so changing numberOf alone
            // still gives a key that fits its number.
            ledger.AddKey(rolls[i].Player, rolls[i].N, number, DiceStream.RollKey(seed, keyOf?.Invoke(number) ?? number));
            ledger.Record(rolls[i]);
        }
        // With revealSeed false nothing is revealed, even if reveal is given.
        if (revealSeed)
        {
            ledger.Reveal(reveal ?? seed);
        }
        return ledger;
    }
}
