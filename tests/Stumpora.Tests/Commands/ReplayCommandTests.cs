/*
 * Runs the game's replay command with --check in child processes and judges it by exit code and
 * output. Each test first makes its material in this process: RecordMatch plays a headless
 * autoplay match from a seed, ReplayFormat.Write turns the record into bytes, and Write puts them
 * in the temporary folder that the children are also given. The untouched record must exit with 0.
 * The failing cases go through AssertOneLine, which wants exit code 1 and a single line on stderr.
 */
using Stumpora.Engine.Headless;
using Stumpora.Game;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Protocol;

namespace Stumpora.Tests.Commands;

/// <summary>The replay command as a person or a script meets it: a record that plays to its recorded end, and every way a record can be wrong in one line.</summary>
[Collection(nameof(ChildProcesses))]
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("stumpora-replay").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>A headless match against the computer on autoplay, to its result.</summary>
    internal static MatchReplay RecordMatch(ulong seed)
    {
        using var host = MatchSession.Start(new HeadlessPlatform(), MatchSession.Settings(persistent: false), seed, MatchScene.Name, autoplay: true);
        // RunUntil tells whether the condition came true within its limit, so a match that never
        // reaches a result fails here and not on the record read below.
        Assert.True(host.RunUntil(() => host.CurrentScene!.Find<UIController>()!.result is not null, 3600));
        return host.CurrentScene!.Find<GameManager>()!.Recorder!.Record!;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_home, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public async Task A_record_file_plays_to_its_end_and_a_changed_one_says_where_it_went_differently()
    {
        var record = RecordMatch(17);
        using (var run = await ChildProgram.RunAsync(ChildProgram.Game, ["replay", Write("match.strp", ReplayFormat.Write(record)), "--check"], _home))
        {
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Contains($"Replay ended as the match did: {record.Result}", run.Output, StringComparison.Ordinal);
        }

        // One recorded face changed: the replay shows a different match and says so.
        var rolls = record.Steps.Select((s, i) => (s, i)).Where(x => x.s.Kind == ReplayStepKind.Roll).ToList();
        // Integer division takes the middle roll, index 4 of 9. The index kept beside each step
        // counts in the whole step list, so it can be used on the copied array.
        var (roll, at) = rolls[rolls.Count / 2];
        var steps = record.Steps.ToArray();
        // A B of 0 becomes 1 and any other becomes 0, so the step is bound to differ from the
        // recorded one.
        steps[at] = roll with { B = roll.B == 0 ? 1 : 0 };
        using var changed = await ChildProgram.RunAsync(ChildProgram.Game, ["replay", Write("changed.strp", ReplayFormat.Write(record with { Steps = steps })), "--check"], _home);
        AssertOneLine(changed, 1, "this replay went differently from the match:");
    }

    [Fact]
    public async Task A_damaged_file_a_foreign_one_and_a_code_that_names_nothing_are_each_one_line_and_exit_1()
    {
        var file = ReplayFormat.Write(RecordMatch(5));
        // The first half keeps the opening bytes, so the file still passes as a match record and
        // only the missing rest can give it away.
        var cut = Write("cut.strp", file[..(file.Length / 2)]);
        using (var run = await ChildProgram.RunAsync(ChildProgram.Game, ["replay", cut, "--check"], _home))
        {
            AssertOneLine(run, 1, $"{cut} is a damaged match record");
        }
        var text = Write("notes.txt", "not a record"u8.ToArray());
        using (var run = await ChildProgram.RunAsync(ChildProgram.Game, ["replay", text, "--check"], _home))
        {
            AssertOneLine(run, 1, "is not a match record (it does not start with STRP)");
        }
        // This name is turned down as a code outright, while the eight letters of the next case
        // pass as one and fail only at the lookup.
        using (var run = await ChildProgram.RunAsync(ChildProgram.Game, ["replay", "no-such-file.strp", "--check"], _home))
        {
            AssertOneLine(run, 1, "is neither a match record file nor a replay code");
        }
        // No services run here: the command starts them, and they keep nothing under that code.
        using (var run = await ChildProgram.RunAsync(ChildProgram.Game, ["replay", "ABCDEFGH", "--check"], _home, timeout: 120))
        {
            AssertOneLine(run, 1, "no match record is kept under the code ABCDEFGH");
        }
    }

    private static void AssertOneLine(ChildProgram run, int exit, string told)
    {
        Assert.True(exit == run.ExitCode, $"exit {run.ExitCode}, wanted {exit}; stderr: {run.Error} stdout: {run.Output}");
        // Empty entries are dropped, so the newline that ends the message does not count as a
        // second line.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"stderr should be one line: {run.Error}");
        Assert.Contains(told, lines[0], StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this text, so an exception printed to either stream
        // fails the test.
        Assert.DoesNotContain("   at ", run.Output + run.Error, StringComparison.Ordinal);
    }
}
