/*
 * Checks what happens to a locally saved online match record when the back-end refuses to keep it.
 * The first test goes the whole way: a logged-in client uploads a record for an unknown room, the
 * queued main-loop work is run, and the file is read back from disk. The second test feeds bare
 * status and message pairs to the rule that tells a lasting refusal from one worth trying again.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;
using Stumpora.Tests.Account;
using Stumpora.Tests.Commands;

namespace Stumpora.Tests.Online;

/// <summary>What the player's list says of an online match whose record the back-end will not keep.</summary>
public sealed class ReplayUploadRefusalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-upload-refused").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_record_the_back_end_has_no_match_for_is_marked_not_kept_and_its_row_says_so()
    {
        using var h = new LoginHarness();
        var player = h.NewClient();
        Assert.True((await player.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), true)).Success);
        var store = new ReplayStore(_folder);
        var log = new Engine.Log();
        // A room the back-end never heard of: its pairing and its end were both given up.
        var record = ReplayCommandTests.RecordMatch(9) with { Mode = MatchReplay.OnlineMode, Room = "room-never-paired", OpponentName = "Ben" };
        var path = store.Save(record, log)!;
        var loop = new MainLoopQueue();

        // The upload may leave work for the main loop, so the queue is drained before the file is
        // read; nothing else here runs that queue.
        await ReplayUpload.StartAsync(player, loop, store, log, record, path);
        loop.RunPending();

        var kept = ReplayFormat.Read(File.ReadAllBytes(path));
        Assert.True(kept.NotKept);
        Assert.Equal("", kept.Code);
        var (when, _, _) = ReplayList.DescribeReplay(kept, DateTime.UtcNow);
        Assert.EndsWith(" · " + ReplayList.NotKeptText, when, StringComparison.Ordinal);
        Assert.Contains(log.Recent, l => l.Text.Contains("this server knows of no match of yours in this room", StringComparison.Ordinal));
    }

    /// <summary>
    /// The status alone does not decide: 409 is final with "Record does not agree" but not with
    /// "Match not ended", since that match may still end. Status 0 stands for no answer at all, so
    /// the record stays open to another try.
    /// </summary>
    [Theory]
    [InlineData(403, "Forbidden", true)]
    [InlineData(409, "Record does not agree", true)]
    [InlineData(413, "Record too large", true)]
    [InlineData(409, "Match not ended", false)]
    [InlineData(401, "Unauthorized", false)]
    [InlineData(429, "Too many requests", false)]
    [InlineData(503, "Unavailable", false)]
    [InlineData(0, "Cannot reach the server", false)]
    public void Only_a_refusal_no_later_upload_mends_marks_the_record(int status, string message, bool final) =>
        Assert.Equal(final, ReplayUpload.IsFinal(BackendResult.Fail(status, message, "")));
}
