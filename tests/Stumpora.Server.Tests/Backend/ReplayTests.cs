using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Backend;

public sealed class ReplayTests
{
    private static MatchReplay Record(string room, int steps = 3, int fillerBytes = 0) => new()
    {
        Mode = MatchReplay.OnlineMode,
        Seed = 42,
        Room = room,
        Frames = 600,
        Result = "Won by 3 Runs",
        Final = new MatchState(10, 7, 10, 7, 3, 2, 0, new PowerCounts(1, 0, 1), new PowerCounts(0, 1, 1)),
        Steps = [.. Enumerable.Range(1, steps).Select(i => new ReplayStep(i, ReplayStepKind.Event, 0, 0, fillerBytes == 0 ? "x" : Convert.ToBase64String(RandomNumberGenerator.GetBytes(fillerBytes))))],
    };

    private static async Task<(BackendClient Ann, BackendClient Bob, string Room)> PairedAsync(TestBackend server)
    {
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var room = "room-" + Guid.NewGuid().ToString("N")[..8];
        // As the room service does when a join takes the last seat.
        await server.Services.GetRequiredService<IMatchPairings>().RecordAsync(room, [ann.AccountId!, bob.AccountId!]);
        return (ann, bob, room);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_player_of_the_match_keeps_its_record_under_a_code_that_anyone_opens(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var (ann, bob, room) = await PairedAsync(server);
        var file = ReplayFormat.Write(Record(room));

        var code = await ann.UploadReplayAsync(file);
        Assert.True(code.Success, code.ErrorReport);
        Assert.Matches("^[A-Z2-9]{8}$", code.Value);
        // The same player's same match keeps its code; the other player's record gets its own.
        Assert.Equal(code.Value, (await ann.UploadReplayAsync(file)).Value);
        var bobs = await bob.UploadReplayAsync(file);
        Assert.True(bobs.Success, bobs.ErrorReport);
        Assert.NotEqual(code.Value, bobs.Value);

        // Anyone, signed in or not, and in either case of letters.
        var fetched = await server.Client().FetchReplayAsync(code.Value!.ToLowerInvariant());
        Assert.True(fetched.Success, fetched.ErrorReport);
        Assert.Equal(file, fetched.Value);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_record_is_refused_from_anyone_but_its_players_when_too_large_or_damaged_and_nothing_is_kept(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var (ann, _, room) = await PairedAsync(server);
        var carl = await server.GuestAsync();

        var stranger = await carl.UploadReplayAsync(ReplayFormat.Write(Record(room)));
        Assert.Equal((403, "Record: only a player of this match may upload its record."), (stranger.Status, stranger.DetailLines[0]));
        var otherRoom = await ann.UploadReplayAsync(ReplayFormat.Write(Record("room-never-paired")));
        Assert.Equal(403, otherRoom.Status);

        // Incompressible filler, so the file itself is over the limit.
        var big = ReplayFormat.Write(Record(room, steps: 60, fillerBytes: 900));
        Assert.True(big.Length > 40 * 1024 && big.Length < ReplayFormat.MaxFileBytes);
        Assert.Equal(413, (await ann.UploadReplayAsync(big)).Status);

        var damaged = ReplayFormat.Write(Record(room));
        damaged[^8] ^= 0xFF;
        var refused = await ann.UploadReplayAsync(damaged);
        Assert.Equal((400, "Invalid match record"), (refused.Status, refused.ErrorMessage));
        var computer = await ann.UploadReplayAsync(ReplayFormat.Write(Record(room) with { Mode = MatchReplay.AiMode }));
        Assert.Equal(400, computer.Status);

        var anonymous = await server.Client().UploadReplayAsync(ReplayFormat.Write(Record(room)));
        Assert.Equal(401, anonymous.Status);
        Assert.Equal(0L, await server.Services.GetRequiredService<Stumpora.Server.Backend.Storage.Database>().ReadAsync(async c =>
            Convert.ToInt64(await Stumpora.Server.Backend.Storage.Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM replays"), System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task A_code_that_names_nothing_is_404_and_guessing_codes_stops_at_the_address_limit()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Limits:ReplayFetchesPerAddress:Ceiling", "3");
        var client = server.Client();
        foreach (var code in new[] { "ABCDEFGH", "nope", "../../etc" })
        {
            var missing = await client.FetchReplayAsync(code);
            Assert.Equal((404, "Replay not found"), (missing.Status, missing.ErrorMessage));
        }
        Assert.Equal(429, (await client.FetchReplayAsync("ABCDEFGH")).Status);

        // The limit is the guesser's own: a player uploading meanwhile is not slowed.
        var (ann, _, room) = await PairedAsync(server);
        Assert.True((await ann.UploadReplayAsync(ReplayFormat.Write(Record(room)))).Success);
    }

    [Fact]
    public async Task A_player_uploading_too_often_is_held_to_their_own_ceiling_and_the_other_player_is_not()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Limits:ReplayUploadsPerAccount:Ceiling", "2");
        var (ann, bob, room) = await PairedAsync(server);
        var file = ReplayFormat.Write(Record(room));
        Assert.True((await ann.UploadReplayAsync(file)).Success);
        Assert.True((await ann.UploadReplayAsync(file)).Success);
        var third = await ann.UploadReplayAsync(file);
        Assert.Equal(429, third.Status);
        Assert.StartsWith("Replays: too many uploaded", third.DetailLines[0], StringComparison.Ordinal);
        Assert.True((await bob.UploadReplayAsync(file)).Success);
    }
}
