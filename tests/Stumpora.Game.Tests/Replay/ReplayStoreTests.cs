/*
 * Checks ReplayStore against a real temporary folder: how many records it keeps and in which
 * order, how it gets past a file it cannot read, and what Save gives back when its folder cannot
 * be made.
 */
using Stumpora.Engine;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Protocol;

namespace Stumpora.Game.Tests.Replay;

public sealed class ReplayStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-replay-store").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// PlayedAt is what the tests tell records apart by, so each call needs its own value; the
    /// other fields only have to make a record the store can write.
    /// </summary>
    private static MatchReplay At(long playedAt) => new() { Mode = MatchReplay.AiMode, Seed = (ulong)playedAt, PlayedAt = playedAt, Frames = 10, Result = "Match Draw" };

    [Fact]
    public void The_last_50_are_kept_newest_first_and_the_oldest_beyond_go()
    {
        var store = new ReplayStore(_folder);
        var log = new Log();
        // Saved in rising time, three beyond Keep, so the records ending in 1, 2 and 3 must go:
        // the list runs from Keep + 3 down to 4.
        for (var i = 1; i <= ReplayStore.Keep + 3; i++)
        {
            Assert.NotNull(store.Save(At(1_700_000_000_000 + i), log));
        }
        var list = store.List(log);
        Assert.Equal(ReplayStore.Keep, list.Count);
        Assert.Equal(1_700_000_000_000 + ReplayStore.Keep + 3, list[0].Record.PlayedAt);
        Assert.Equal(1_700_000_000_004, list[^1].Record.PlayedAt);
        Assert.Empty(Directory.EnumerateFiles(_folder, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_damaged_file_is_left_out_of_the_list_and_named_in_the_log_and_a_code_is_written_into_its_record()
    {
        var store = new ReplayStore(_folder);
        var log = new Log();
        var path = store.Save(At(1_700_000_000_001), log)!;
        // The extension makes List pick the file up, but it holds only seven bytes. The good
        // record beside it must still be listed.
        File.WriteAllBytes(Path.Combine(_folder, "1700000000002-ai" + ReplayStore.Extension), [(byte)'S', (byte)'T', (byte)'R', (byte)'P', 1, 0, 0]);
        var list = store.List(log);
        Assert.Single(list);
        Assert.Contains(log.Recent, l => l.Text.StartsWith("Match record 1700000000002-ai.strp left out: a damaged match record", StringComparison.Ordinal));

        store.SetCode(path, "ABCD2345", log);
        Assert.Equal("ABCD2345", ReplayFormat.Read(File.ReadAllBytes(path)).Code);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_the_record_only_and_is_logged()
    {
        // A plain file where a parent folder should be makes creating "replays" fail without
        // touching any access rights.
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "");
        var log = new Log();
        Assert.Null(new ReplayStore(Path.Combine(blocked, "replays")).Save(At(1), log));
        Assert.Contains(log.Recent, l => l.Text.StartsWith("The match record could not be written", StringComparison.Ordinal));
    }
}
