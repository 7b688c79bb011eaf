/*
 * Checks how the server hands out dice for a match against the computer and how it judges a prize
 * claimed for one. The order of calls matters: a stake is booked, a scene is named and the
 * commitment received, keys are asked for roll by roll, and the seed is revealed at the end. A
 * prize claim carries a record that an outside checker program judges; the tests replace it with a
 * missing path or a small script. The status tells the outcomes apart: 409 for a refusal, 429 for
 * too many tries, 503 when no verdict was reached.
 */
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;
using static Stumpora.Server.Tests.Backend.WalletPlays;

namespace Stumpora.Server.Tests.Backend;

public sealed class ComputerDiceTests
{
    /// <summary>
    /// The arguments are the player (1 or 2), that player's roll number counted from 0, the frame
    /// and the steps. The 32 bytes merely fill the last argument; the key to use comes in the
    /// server's answer.
    /// </summary>
    private static VouchedRoll Roll(int player, int n, int frame, int steps) => new(player, n, frame, steps, new byte[32]);

    [Theory, SqliteStore, PostgresStore]
    public async Task A_staked_match_gets_its_rolls_in_order_once_each_and_none_after_its_seed_is_out(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var match = Computer();
        // No stake, no dice.
        Assert.Equal(404, (await ann.GetDiceAsync(match)).Status);
        Assert.True((await ann.BookWalletAsync(Stake(match))).Success);
        // Keys only once the match scene's seed is named with the commitment (the first naming stands).
        Assert.Equal(409, (await ann.GetDiceAsync(match, Roll(1, 0, 10, 1))).Status);
        var commitment = (await ann.GetDiceAsync(match, scene: 7)).Value!.Commitment;
        // A later scene number neither fails nor changes the commitment, so asking again cannot
        // get other dice.
        Assert.Equal(commitment, (await ann.GetDiceAsync(match, scene: 8)).Value!.Commitment);

        var first = await ann.GetDiceAsync(match, Roll(1, 0, 10, 1));
        Assert.True(first.Success, first.ErrorReport);
        // Asked again as it was (the die rolls on): the same key. Asked with other steps: a try at other choices.
        Assert.Equal(first.Value!.Key, (await ann.GetDiceAsync(match, Roll(1, 0, 10, 1))).Value!.Key);
        // Same player, roll and frame, but 2 steps where 1 was given: a roll is tied to the
        // details it was first asked with.
        Assert.Equal(409, (await ann.GetDiceAsync(match, Roll(1, 0, 10, 2))).Status);
        // A roll ahead of its turn, or asked before the rolls already handed out.
        Assert.Equal(409, (await ann.GetDiceAsync(match, Roll(1, 2, 20, 3))).Status);
        // Frames are ordered across both players: player 1 already rolled at frame 10, so player
        // 2's first roll is refused at frame 5 and given at frame 30.
        Assert.Equal(409, (await ann.GetDiceAsync(match, Roll(2, 0, 5, 3))).Status);
        Assert.True((await ann.GetDiceAsync(match, Roll(2, 0, 30, 3))).Success);
        // Nonsense is refused as such.
        Assert.Equal(400, (await ann.GetDiceAsync(match, Roll(3, 0, 40, 4))).Status);
        Assert.Equal(400, (await ann.GetDiceAsync("room:abc", Roll(1, 1, 40, 4))).Status);
        // Another player's match is not theirs to roll.
        Assert.Equal(404, (await bob.GetDiceAsync(match, Roll(1, 1, 40, 4))).Status);

        var seed = (await ann.RevealDiceAsync(match)).Value!.Seed;
        Assert.True(DiceStream.Opens(seed, commitment));
        // StreamRoll turns player and roll number into the single number RollKey takes. The key
        // handed out during play must equal the one worked out from the revealed seed.
        Assert.Equal(DiceStream.RollKey(seed, VouchedRoll.StreamRoll(1, 0)), first.Value.Key);
        // Roll 1 at frame 40 would be next in order for player 1, so the refusal comes from the
        // seed being out.
        Assert.Equal(409, (await ann.GetDiceAsync(match, Roll(1, 1, 40, 4))).Status);
    }

    [Fact]
    public async Task Rolls_beyond_the_brake_are_refused_for_that_player_alone()
    {
        // With a ceiling of 3, the three rolls below pass even though a scene was named first, so
        // naming it uses up none of them.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Wallet:DiceKeysPerAccount:Ceiling", "3");
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var match = Computer();
        Assert.True((await ann.BookWalletAsync(Stake(match))).Success);
        Assert.True((await ann.GetDiceAsync(match, scene: 1)).Success);
        for (var n = 0; n < 3; n++)
        {
            Assert.True((await ann.GetDiceAsync(match, Roll(1, n, n, n))).Success);
        }
        // The fourth roll is also in order, which leaves the ceiling as the reason for the 429.
        Assert.Equal(429, (await ann.GetDiceAsync(match, Roll(1, 3, 3, 3))).Status);
        var his = Computer();
        Assert.True((await bob.BookWalletAsync(Stake(his))).Success);
        Assert.True((await bob.GetDiceAsync(his, scene: 1)).Success);
        Assert.True((await bob.GetDiceAsync(his, Roll(1, 0, 0, 0))).Success);
    }

    [Fact]
    public async Task A_prize_whose_record_cannot_be_checked_here_is_not_judged_and_may_come_again()
    {
        // This server has no game beside it to play records with.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Wallet:PrizeChecker", "/nonexistent/stumpora-checker");
        var ann = await server.GuestAsync();
        var match = Computer();
        Assert.True((await ann.BookWalletAsync(Stake(match))).Success);
        Assert.True((await ann.GetDiceAsync(match, scene: 1)).Success);
        var prize = Prize(match) with { Record = Convert.ToBase64String(new byte[64]) };
        var refused = await ann.BookWalletAsync(prize);
        Assert.Equal(503, refused.Status);
        // What remains is the effect of the stake alone: 100 coins and one life gone and one match
        // counted. The unjudged claim paid nothing and took nothing.
        Assert.Equal(WalletBalances.NewAccount with { Coins = 100, Lives = 4, Matches = 1 }, (await ann.GetWalletAsync()).Value);
        // Too large a record is refused before anything runs.
        Assert.Equal(413, (await ann.BookWalletAsync(prize with { Record = Convert.ToBase64String(new byte[64 * 1024]) })).Status);
    }

    /// <summary>A stand-in for the game's checker: a script that reads the check and says no, answers nothing, or (exit below 0) hangs.</summary>
    private static string Checker(string folder, string answer, int exit)
    {
        var path = Path.Combine(folder, "checker.sh");
        // The script reads its input to the end before answering, so the server can finish writing
        // the check. The answer stands in single quotes and must not contain one. A negative exit
        // adds a 60 second sleep, and Math.Max then makes the exit code 0.
        File.WriteAllText(path, $"#!/bin/sh\ncat > /dev/null\n{(exit < 0 ? "sleep 60\n" : "")}echo '{answer}'\nexit {Math.Max(0, exit)}\n");
        if (!OperatingSystem.IsWindows())
        {
            // Without the execute bit the server could not start the script; this call is not
            // supported on Windows, hence the condition.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    [Fact]
    public async Task Each_check_of_a_prize_counts_against_its_player_alone_and_a_claim_refused_before_it_costs_none()
    {
        var folder = TestBackend.NewFolder();
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null,
            "--Backend:Wallet:PrizeChecker", Checker(folder, """{"vouched":false,"why":"the match was lost"}""", 1),
            "--Backend:Wallet:PrizeChecksPerAccount:Ceiling", "2");
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var record = Convert.ToBase64String(new byte[64]);
        // Without a stake nothing is played, however often it is claimed.
        for (var i = 0; i < 3; i++)
        {
            // Three refused claims are more than the ceiling of 2, so if they counted, the checks
            // below would already get 429.
            Assert.Equal(409, (await ann.BookWalletAsync(Prize(Computer()) with { Record = record })).Status);
        }
        var match = Computer();
        Assert.True((await ann.BookWalletAsync(Stake(match))).Success);
        Assert.True((await ann.GetDiceAsync(match, scene: 1)).Success);
        for (var i = 0; i < 2; i++)
        {
            var refused = await ann.BookWalletAsync(Prize(match) with { Record = record });
            Assert.Equal(409, refused.Status);
            // The checker's own reason must reach the player, which shows that the 409 comes from
            // its verdict and not from a missing stake.
            Assert.Contains("the match was lost", refused.ErrorReport, StringComparison.Ordinal);
        }
        Assert.Equal(429, (await ann.BookWalletAsync(Prize(match) with { Record = record })).Status);
        var his = Computer();
        Assert.True((await bob.BookWalletAsync(Stake(his))).Success);
        Assert.True((await bob.GetDiceAsync(his, scene: 1)).Success);
        // Bob's claim still gets a verdict after Ann has used up her checks, so the count is kept
        // for each account.
        Assert.Equal(409, (await bob.BookWalletAsync(Prize(his) with { Record = record })).Status);
    }

    [Fact]
    public async Task A_checker_that_answers_no_verdict_leaves_the_prize_unjudged()
    {
        var folder = TestBackend.NewFolder();
        // The output is no verdict and the exit code is 139, so the claim must end as 503 and not
        // as a lost match.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Wallet:PrizeChecker", Checker(folder, "Segmentation fault", 139));
        var ann = await server.GuestAsync();
        var match = Computer();
        Assert.True((await ann.BookWalletAsync(Stake(match))).Success);
        Assert.True((await ann.GetDiceAsync(match, scene: 1)).Success);
        var refused = await ann.BookWalletAsync(Prize(match) with { Record = Convert.ToBase64String(new byte[64]) });
        Assert.Equal(503, refused.Status);
        Assert.Contains("exit 139", refused.ErrorReport, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_check_that_hangs_is_killed_and_the_claims_behind_it_are_told_to_come_again()
    {
        var folder = TestBackend.NewFolder();
        // One check may run at a time and is given 2 seconds, while the script sleeps for 60; the
        // first claim therefore holds the only place until it is stopped.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Wallet:PrizeChecker", Checker(folder, "", -1),
            "--Backend:Wallet:PrizeChecksAtOnce", "1", "--Backend:Wallet:PrizeCheckTimeout", "00:00:02");
        var players = new[] { await server.GuestAsync(), await server.GuestAsync() };
        var claims = new List<Task<BackendResult<WalletBalances>>>();
        foreach (var player in players)
        {
            var match = Computer();
            Assert.True((await player.BookWalletAsync(Stake(match))).Success);
            Assert.True((await player.GetDiceAsync(match, scene: 1)).Success);
            // Not awaited, so that both claims are under way together. The second player's stake
            // and scene must be done within the first check's 2 seconds, or the second claim would
            // find the place free.
            claims.Add(player.BookWalletAsync(Prize(match) with { Record = Convert.ToBase64String(new byte[64]) }));
        }
        var answers = await Task.WhenAll(claims);
        Assert.All(answers, a => Assert.Equal(503, a.Status));
        // Which claim gets which answer is left open: one must have timed out and one must have
        // been turned away as busy.
        Assert.Contains(answers, a => a.ErrorReport.Contains("took too long", StringComparison.Ordinal));
        Assert.Contains(answers, a => a.ErrorReport.Contains("busy", StringComparison.Ordinal));
    }
}
