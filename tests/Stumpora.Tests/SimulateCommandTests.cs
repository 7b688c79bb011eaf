/*
 * Exercises the simulate command at three levels: single matches through PlayOne, threaded batches
 * through SimulationRun, and the whole command with its options, progress lines and HTML report.
 * Much of it rests on determinism: a seed and match type must give the same match whatever the
 * thread count, tick length or frame skipping. The tests therefore play the same seeds in two ways
 * and compare the figures, leaving out what may differ, such as timing lines and frame counts.
 */
using Stumpora.Game.Content;

namespace Stumpora.Tests;

[Collection(SimulationCollection.Name)]
public class SimulateCommandTests
{
    [Fact]
    public void Many_seeds_of_every_match_type_end_without_getting_stuck()
    {
        for (var type = 0; type < 6; type++)
        {
            for (ulong seed = 1; seed <= 40; seed++)
            {
                // Multiplying by 7919 and adding the type keeps all 240 seeds distinct, as the
                // type stays far below the factor: seed 3 with type 2 gives 23759.
                var match = SimulateCommand.PlayOne(seed * 7919 + (ulong)type, type);
                Assert.True(match.Ended, $"match type {type}, seed {seed * 7919 + (ulong)type} never ended");
                Assert.Contains(match.Result, new[] { "Win", "Lose", "Draw" });
            }
        }
    }

    [Fact]
    public void Every_match_type_plays_for_its_own_prize()
    {
        var types = MatchTypes.Create();
        for (var type = 0; type < types.Count; type++)
        {
            Assert.Equal(types[type].matchWinCoins, SimulateCommand.PlayOne(3, type).Prize);
        }
    }

    [Fact]
    public void The_summary_ends_with_the_rate_line()
    {
        var output = new StringWriter();
        var code = SimulateCommand.Run(CommandLine.Parse(["simulate", "--matches", "3", "--seed", "9", "--match-type", "0", "--threads", "2"]), output);
        Assert.Equal(0, code);
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.StartsWith("matches: 3 (match type 0), ended: 3, stuck: 0", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("match type 0: Gully Cricket, prize 200", StringComparison.Ordinal));
        // The rate must be the very last line, so only the end of the output is trimmed before
        // splitting; a carriage return can remain where lines end in CRLF.
        Assert.Matches(@"^matches/s: \d+(\.\d)?$", lines[^1].TrimEnd('\r'));
    }

    [Fact]
    public void The_figures_are_the_same_on_any_number_of_threads()
    {
        // Small blocks, so that many threads really share the matches out and finish them out of order.
        string Figures(int threads)
        {
            // Forty-five does not divide by the block size of 4, so a short last block is shared
            // out as well.
            var run = new SimulationRun(45, 11, [1, 4], threads, blockSize: 4);
            run.Start();
            Assert.True(run.Wait(Timeout.InfiniteTimeSpan));
            var text = new StringWriter();
            SimulationSummary.Write(text, run.Tallies());
            return text.ToString();
        }

        var one = Figures(1);
        Assert.Equal(one, Figures(3));
        Assert.Equal(one, Figures(6));
    }

    /// <summary>
    /// Compares two runs of one match that differ only in frame count. What the match itself
    /// allocates appears in both and cancels out, so the remainder divided by the extra frames is
    /// the cost of a frame.
    /// </summary>
    [Fact]
    public void A_headless_frame_allocates_nothing_so_sixty_frames_a_second_cost_what_ten_do()
    {
        // The same match at both ticks: the same events, six times the frames at the finer one.
        const ulong seed = 12;
        long Allocated(double tick, out SimulatedMatch match)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Every frame is really run here; with skipping, the frame count would no longer
            // follow from the tick. The counter covers the current thread only, so the match has
            // to play on it.
            match = SimulateCommand.PlayOne(seed, 3, tick, everyFrame: true);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A warm-up whose result is dropped: one-off allocations of the first match would
        // otherwise count against the coarse run and hide a cost per frame.
        Allocated(SimulateOptions.MaxTick, out _);
        var coarse = Allocated(SimulateOptions.MaxTick, out var played);
        var fine = Allocated(SimulateOptions.DefaultTick, out _);
        // Sixty frames a second against ten is 50 more for each second played, so the match must
        // last over 100 seconds to pass the 5000 below.
        var moreFrames = (played.GameSeconds / SimulateOptions.DefaultTick) - (played.GameSeconds / SimulateOptions.MaxTick);
        Assert.True(moreFrames > 5000, $"the match lasted {played.GameSeconds} s");
        // Under one byte, rather than exactly zero, leaves room for a few stray allocations spread
        // over thousands of frames.
        var perFrame = (fine - coarse) / moreFrames;
        Assert.True(perFrame < 1, $"{perFrame:0.0} bytes a frame ({fine} bytes at 60 frames a second, {coarse} at 10)");
    }

    [Fact]
    public void A_coarser_tick_plays_the_same_matches_and_ends_every_one()
    {
        // The rules follow game time, not frames: the same seed gives the same result at the coarsest tick as at 60 frames a second.
        var same = 0;
        const int seeds = 40;
        for (var seed = 1UL; seed <= seeds; seed++)
        {
            // The remainder walks through the types in turn: with six of them, seeds 5, 6 and 7
            // play types 5, 0 and 1.
            var type = (int)(seed % (ulong)MatchTypes.Create().Count);
            var fine = SimulateCommand.PlayOne(seed, type);
            var coarse = SimulateCommand.PlayOne(seed, type, SimulateOptions.MaxTick);
            Assert.True(coarse.Ended, $"seed {seed} did not end at the coarsest tick");
            same += (fine.Result, fine.Runs1, fine.Runs2, fine.Wickets1, fine.Wickets2) == (coarse.Result, coarse.Runs1, coarse.Runs2, coarse.Wickets1, coarse.Wickets2) ? 1 : 0;
        }
        // Matches are counted rather than asserted one by one, so a failure tells how many drifted
        // apart; even one is too many.
        Assert.True(same == seeds, $"only {same} of {seeds} matches played out the same");
    }

    [Fact]
    public void Skipping_the_frames_where_nothing_is_due_plays_the_same_matches_as_every_frame()
    {
        // Every kind of moment is crossed: waits, timer rings, hops, cooldowns, shields, cards, crashes, the computer's and the autoplay's thinking.
        var types = MatchTypes.Create().Count;
        for (var seed = 1UL; seed <= 90; seed++)
        {
            var type = (int)(seed % (ulong)types);
            var all = SimulateCommand.PlayOne(seed, type, everyFrame: true);
            var skipped = SimulateCommand.PlayOne(seed, type);
            Assert.True(skipped.Ended, $"seed {seed} did not end");
            Assert.Equal(Played(all), Played(skipped));
            // Moments stay on the frame grid; a ring's float countdown may end a frame apart.
            Assert.InRange(skipped.GameSeconds - all.GameSeconds, -0.2, 0.2);
            // Equal results alone would also pass if nothing were skipped, so skipping must bring
            // the frames below a quarter.
            Assert.True(skipped.Frames * 4 < all.Frames, $"seed {seed}: {skipped.Frames} frames skipping, {all.Frames} without");
        }

        // Puts all that must agree into one string, so a failed comparison shows the figures side
        // by side. Frames and game seconds are left out because they may differ, and are checked
        // on their own.
        static string Played(SimulatedMatch m) =>
            $"{m.Result} runs {m.Runs1}/{m.Runs2} wickets {m.Wickets1}/{m.Wickets2} balls {m.Balls} powers {string.Join(",", m.PowerUses)} cards {string.Join(",", m.Cards)} strikes {m.ComputerStrikes}/{m.ComputerStrikeHits}";
    }

    /// <summary>
    /// Two full blocks and a remainder of 5 make the threads merge both complete and partial
    /// blocks.
    /// </summary>
    [Fact]
    public void The_command_prints_the_same_summary_on_one_thread_as_on_several() =>
        Assert.Equal(Summary((2 * SimulationRun.BlockSize) + 5, 1), Summary((2 * SimulationRun.BlockSize) + 5, 4));

    [Fact]
    public void Every_match_type_is_played_with_all_and_the_same_seed_gives_the_same_match_in_each_run()
    {
        var all = Summary(4, 3, matchType: null);
        // The split removes the heading from each block, and dropping empty entries discards the
        // piece before the first one. Block 2 is then match type 2, and gets its heading back for
        // the comparison with a run of that type alone.
        var blocks = all.Split("matches: 4 (match type ", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(MatchTypes.Create().Count, blocks.Length);
        Assert.Equal(Summary(4, 1, matchType: 2).TrimEnd(), ("matches: 4 (match type " + blocks[2]).TrimEnd());
    }

    [Fact]
    public void A_match_seed_depends_on_the_run_seed_and_the_index_alone()
    {
        Assert.Equal(SimulationRun.SeedFor(7, 12), SimulationRun.SeedFor(7, 12));
        // Neighbouring run seeds do not replay each other's matches shifted by one.
        var run1 = Enumerable.Range(0, 200).Select(i => SimulationRun.SeedFor(1, i)).ToHashSet();
        // Adding the index to the run seed would fail here: run seed 1 at index 1 and run seed 2
        // at index 0 would both give 2.
        Assert.DoesNotContain(Enumerable.Range(0, 200).Select(i => SimulationRun.SeedFor(2, i)), run1.Contains);
    }

    [Fact]
    public void Plain_progress_lines_follow_a_run_that_is_not_on_a_terminal()
    {
        var progress = new StringWriter();
        var code = SimulateCommand.Run(new SimulateOptions(30, 5, 0, 2, null), TextWriter.Null, progress, progressIsTerminal: false);
        Assert.Equal(0, code);
        var lines = progress.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // Each line has to match in full, so a stray message or a line rewritten in place with a
        // carriage return fails too.
        Assert.All(lines, l => Assert.Matches(@"^simulated \d+ of 30 matches \(\d+ %\), \d+ matches/s, about \d+ s left\r?$", l));
        // However soon the run ends, the plain lines end with its end.
        Assert.StartsWith("simulated 30 of 30 matches (100 %)", lines[^1]);
        // No escape character may appear, since output that goes to a file or pipe would keep
        // terminal control codes as rubbish.
        Assert.DoesNotContain("\u001b", progress.ToString());
    }

    [Fact]
    public void The_report_shows_each_match_type_with_its_win_shares_and_charts()
    {
        var folder = Directory.CreateTempSubdirectory("stumpora-report-");
        try
        {
            // The "sub" folder does not exist yet, so the command has to create it.
            var path = Path.Combine(folder.FullName, "sub", "report.html");
            var output = new StringWriter();
            Assert.Equal(0, SimulateCommand.Run(CommandLine.Parse(["simulate", "--matches", "6", "--match-type", "all", "--report", path, "--threads", "4"]), output));
            var html = File.ReadAllText(path);
            Assert.StartsWith("<!DOCTYPE html>", html);
            Assert.Contains("Every match type side by side", html);
            foreach (var title in MatchTypes.Titles)
            {
                Assert.Contains(title, html);
            }
            Assert.Contains("95 %:", html);
            // Splitting on the tag gives one piece more than there are tags, hence the minus one;
            // at least 8 + 36 = 44 charts are expected.
            Assert.True(html.Split("<svg").Length - 1 >= 8 + (6 * 6), "a chart is missing");
            // Self-contained: nothing is fetched from elsewhere.
            Assert.DoesNotContain("src=\"http", html);
            Assert.DoesNotContain("<link", html);
            Assert.Contains($"report: {path}", output.ToString());
            // A leftover temporary file beside the report would mean that its writing was not
            // finished off.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Covers values that do not parse as well as values that do but lie out of range. NaN needs
    /// its own case because every ordered comparison with it is false, so a check for too small or
    /// too large would let it through.
    /// </summary>
    [Theory]
    [InlineData("--matches", "0")]
    [InlineData("--match-type", "9")]
    [InlineData("--match-type", "most")]
    [InlineData("--seed", "x")]
    [InlineData("--threads", "0")]
    [InlineData("--threads", "100000")]
    [InlineData("--tick", "0")]
    [InlineData("--tick", "0.2")]
    [InlineData("--tick", "NaN")]
    public void Bad_options_are_refused_with_a_message(string option, string value) =>
        Assert.Throws<CommandLineException>(() => SimulateCommand.Run(CommandLine.Parse(["simulate", option, value]), TextWriter.Null));

    /// <summary>
    /// Only the options are read here, so the refusal has to come from that step, before a run
    /// exists.
    /// </summary>
    [Fact]
    public void A_report_path_that_is_a_folder_is_refused_before_any_match_is_played() =>
        Assert.Throws<CommandLineException>(() => SimulateCommand.Options(CommandLine.Parse(["simulate", "--report", Path.GetTempPath()])));

    [Fact]
    public void A_report_that_cannot_be_written_is_refused_before_the_matches_are_played()
    {
        var folder = Directory.CreateTempSubdirectory("stumpora-report-");
        try
        {
            // A file where the report's folder should be.
            var blocker = Path.Combine(folder.FullName, "taken");
            File.WriteAllText(blocker, "");
            var output = new StringWriter();
            // With a million matches asked for, a check made only at the end would keep this test
            // busy for long. The empty output confirms that no summary was printed first.
            var e = Assert.Throws<CommandLineException>(() => SimulateCommand.Run(new SimulateOptions(1000000, 1, 0, 1, Path.Combine(blocker, "report.html")), output, progress: null));
            Assert.Contains("cannot be written", e.Message);
            Assert.Equal("", output.ToString());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs the command with a fixed run seed and returns the part of its output that can be
    /// repeated; a null match type plays them all.
    /// </summary>
    private static string Summary(long matches, int threads, int? matchType = 3)
    {
        var output = new StringWriter();
        SimulateCommand.Run(new SimulateOptions(matches, 11, matchType, threads, null), output, progress: null);
        // Everything up to the timing lines, which alone change from run to run.
        return string.Join('\n', output.ToString().Split('\n').TakeWhile(l => !l.StartsWith("wall time:", StringComparison.Ordinal)));
    }
}
