/*
 * Tests uploading and fetching match records, which the server accepts when they agree with what
 * the room relayed. Record builds one device's view of the match from AnnSent and BobSent, and
 * Chain makes digests of the same events for the room's side. The usual order is PairedAsync, then
 * Match.EndAsync to book the end, then an upload. The refusal tests change one side so that the
 * two disagree, and KeptAsync counts the stored rows to show what was kept.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Backend;

public sealed class ReplayTests
{
    /// <summary>
    /// Both GameComplete events, the records and the booked end use this one state, so everything
    /// agrees unless a test changes a side. Its 10 and 7 also give the "by 3 Runs" in the results.
    /// </summary>
    private static readonly MatchState Final = new(10, 7, 10, 7, 3, 2, 0, new PowerCounts(1, 0, 1), new PowerCounts(0, 1, 1));

    /// <summary>What each player sent in the match, as the room relayed it: (code, payload).</summary>
    private static readonly (int Code, object? Payload)[] AnnSent =
    [
        (MatchEventCode.Move, new object?[] { 4, 1, 4, 0 }),
        (MatchEventCode.Turn, new object?[] { 2 }),
        (MatchEventCode.Move, new object?[] { 6, 1, 10, 3 }),
        (MatchEventCode.GameComplete, new object?[] { 1, Final.ToWire() }),
    ];

    /// <summary>
    /// Holds a chat among the moves, so that a record can leave out an event other than a move.
    /// </summary>
    private static readonly (int Code, object? Payload)[] BobSent =
    [
        (MatchEventCode.Move, new object?[] { 3, 2, 4, 3 }),
        (MatchEventCode.Chat, new object?[] { 2, 2, true }),
        (MatchEventCode.Turn, new object?[] { 1 }),
        (MatchEventCode.Move, new object?[] { 4, 2, 10, 7 }),
        (MatchEventCode.GameComplete, new object?[] { 1, Final.ToWire() }),
    ];

    /// <summary>
    /// One device's record: its own moves as they came back and the opponent's events as applied,
    /// in the order they came (what the record keeps of the room, beside the presses).
    /// </summary>
    private static MatchReplay Record(string room, int local = 1, IEnumerable<(int Code, object? Payload)>? own = null, IEnumerable<(int Code, object? Payload)>? theirs = null)
    {
        // A device keeps just the moves of its own events but everything from its opponent. For
        // Ann that is 2 moves of hers and 5 events of Bob's, 7 steps in all. The own moves are
        // simply put first; the order within each player's events is kept.
        var mine = (own ?? (local == 1 ? AnnSent : BobSent)).Where(e => e.Code == MatchEventCode.Move).Select(e => (e.Code, e.Payload, Own: true));
        var other = (theirs ?? (local == 1 ? BobSent : AnnSent)).Select(e => (e.Code, e.Payload, Own: false));
        // Raised inside the Select below as the steps are built, so they get frames 1, 2, 3 and
        // on. The query is run just once; a second run would carry on counting.
        var frame = 0;
        return new()
        {
            Mode = MatchReplay.OnlineMode,
            Seed = 42,
            Room = room,
            LocalPlayerNo = local,
            Frames = 600,
            Result = local == 1 ? "Won by 3 Runs" : "Lost by 3 Runs",
            Final = Final,
            Steps = [.. mine.Concat(other).Select(e => new ReplayStep(++frame, ReplayStepKind.Event, e.Code, e.Own ? 1 : 0, e.Payload))],
        };
    }

    /// <summary>
    /// Adds the events in the order they were sent, as the room's side of the comparison. Each
    /// digest covers a single player, which is why EndAsync needs two.
    /// </summary>
    private static EventDigest Chain(IEnumerable<(int Code, object? Payload)> sent)
    {
        var chain = new EventChain();
        foreach (var (code, payload) in sent)
        {
            chain.Add(code, payload);
        }
        return chain.Digest();
    }

    /// <summary>
    /// Ann has seat 1 and Bob seat 2: EndAsync passes accounts and digests in that order, and
    /// Record's local number follows it. Each call makes a new match ID, even within the same room.
    /// </summary>
    private sealed record Match(BackendClient Ann, BackendClient Bob, string Room, TestBackend Server)
    {
        /// <summary>The room books the match's end, with the digests of what each player sent.</summary>
        public Task EndAsync(string outcome = "agreed", EventDigest? events1 = null, IEnumerable<(int Code, object? Payload)>? annSent = null) =>
            Server.Services.GetRequiredService<IMatchRecords>().RecordAsync(new OnlineMatchRecord(
                Room + ":" + Guid.NewGuid().ToString("N"), Room, Ann.AccountId!, Bob.AccountId!, Final, outcome, [1],
                events1 ?? Chain(annSent ?? AnnSent), Chain(BobSent)));
    }

    /// <summary>
    /// Makes two new guests and a room with a random name, and books the pairing but not the end. A
    /// test has to call EndAsync before an upload can be accepted.
    /// </summary>
    private static async Task<Match> PairedAsync(TestBackend server)
    {
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var room = "room-" + Guid.NewGuid().ToString("N")[..8];
        // As the room service does when a join takes the last seat.
        await server.Services.GetRequiredService<IMatchPairings>().RecordAsync(room, [ann.AccountId!, bob.AccountId!]);
        return new Match(ann, bob, room, server);
    }

    /// <summary>
    /// Counts the whole table, so callers rely on a database with no other records in it. The
    /// conversion accepts whichever integer type the driver returns for COUNT.
    /// </summary>
    private static Task<long> KeptAsync(TestBackend server) =>
        server.Services.GetRequiredService<Stumpora.Server.Backend.Storage.Database>().ReadAsync(async c =>
            Convert.ToInt64(await Stumpora.Server.Backend.Storage.Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM replays"), System.Globalization.CultureInfo.InvariantCulture));

    [Theory, SqliteStore, PostgresStore]
    public async Task A_match_s_record_is_kept_once_under_a_code_that_anyone_opens(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var match = await PairedAsync(server);
        await match.EndAsync();
        var file = ReplayFormat.Write(Record(match.Room));

        var code = await match.Ann.UploadReplayAsync(file);
        Assert.True(code.Success, code.ErrorReport);
        // Eight capital letters or digits from 2 to 9; 0 and 1 do not occur.
        Assert.Matches("^[A-Z2-9]{8}$", code.Value);
        // Sent again, or the other player's own record of the same match: the first one's code.
        Assert.Equal(code.Value, (await match.Ann.UploadReplayAsync(file)).Value);
        // Bob's file differs from Ann's, as it holds his moves, all her events and a lost result,
        // yet it counts as the same match: one code and one row.
        var bobs = await match.Bob.UploadReplayAsync(ReplayFormat.Write(Record(match.Room, local: 2)));
        Assert.True(bobs.Success, bobs.ErrorReport);
        Assert.Equal(code.Value, bobs.Value);
        Assert.Equal(1L, await KeptAsync(server));

        // Anyone, signed in or not, and in either case of letters.
        var fetched = await server.Client().FetchReplayAsync(code.Value!.ToLowerInvariant());
        Assert.True(fetched.Success, fetched.ErrorReport);
        // The bytes are those of Ann's upload, so Bob's later one did not replace them.
        Assert.Equal(file, fetched.Value);
    }

    /// <summary>
    /// Names what is made to disagree. NotEndedYet, DisputedEnd and RoomMissedEvents leave the
    /// record honest and change what the room booked; the others change the record against an
    /// ordinary end.
    /// </summary>
    public enum Forgery
    {
        NotEndedYet,
        OpponentsMove,
        OpponentsChatLeftOut,
        OwnMove,
        FinalState,
        OtherPlayersSeat,
        DisputedEnd,
        RoomMissedEvents,
    }

    [Theory]
    [InlineData(Forgery.NotEndedYet, "Match not ended", "Record: the room has not recorded the end of this match yet.")]
    [InlineData(Forgery.OpponentsMove, "Record does not agree", "Record: its events differ from those the room relayed in this match.")]
    [InlineData(Forgery.OpponentsChatLeftOut, "Record does not agree", "Record: its events differ from those the room relayed in this match.")]
    [InlineData(Forgery.OwnMove, "Record does not agree", "Record: its own moves differ from those the room relayed in this match.")]
    [InlineData(Forgery.FinalState, "Record does not agree", "Record: its final state differs from the one both devices agreed on.")]
    [InlineData(Forgery.OtherPlayersSeat, "Record does not agree", "Record: its events differ from those the room relayed in this match.")]
    [InlineData(Forgery.DisputedEnd, "Record not vouched", "Record: the two devices did not agree on this match's end, so the room vouches for no record of it.")]
    [InlineData(Forgery.RoomMissedEvents, "Record not vouched", "Record: the room did not see every event of this match (a connection was replaced during it), so it vouches for no record of it.")]
    public async Task A_record_that_tells_another_match_than_the_room_relayed_is_refused_and_nothing_is_kept(Forgery forgery, string message, string detail)
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var match = await PairedAsync(server);
        // Gives both of Bob's moves another payload but keeps the number, order and codes of his
        // events, so the difference lies in the contents alone.
        var bobWonBig = BobSent.Select(e => e.Code == MatchEventCode.Move ? (e.Code, (object?)new object?[] { 6, 2, 10, 9 }) : e).ToArray();
        // Each arm changes one thing in an otherwise honest record. Bob's own record fails when
        // Ann uploads it because the opponent's events in it are hers, while the server compares
        // them with what Bob sent.
        var record = forgery switch
        {
            Forgery.OpponentsMove => Record(match.Room, theirs: bobWonBig),
            Forgery.OpponentsChatLeftOut => Record(match.Room, theirs: BobSent.Where(e => e.Code != MatchEventCode.Chat)),
            Forgery.OwnMove => Record(match.Room, own: AnnSent.Select(e => e.Code == MatchEventCode.Move ? (e.Code, (object?)new object?[] { 6, 1, 16, 3 }) : e)),
            Forgery.FinalState => Record(match.Room) with { Final = Final with { Runs1 = 60 } },
            // Bob's record, which Ann uploads as her own.
            Forgery.OtherPlayersSeat => Record(match.Room, local: 2),
            _ => Record(match.Room),
        };
        // Sets up the room's side: no end at all, a disputed end, an incomplete digest for Ann, or
        // the ordinary end that the altered records are held against.
        switch (forgery)
        {
            case Forgery.NotEndedYet:
                break;
            case Forgery.DisputedEnd:
                await match.EndAsync("disputed");
                break;
            case Forgery.RoomMissedEvents:
                // The digest is of the right events and merely marked incomplete, so the refusal
                // comes from that mark and not from a mismatch.
                await match.EndAsync(events1: Chain(AnnSent) with { Complete = false });
                break;
            default:
                await match.EndAsync();
                break;
        }

        var refused = await match.Ann.UploadReplayAsync(ReplayFormat.Write(record));
        // All these cases answer 409; the message and the first detail line tell them apart.
        Assert.Equal((409, message, detail), (refused.Status, refused.ErrorMessage, refused.DetailLines[0]));
        Assert.Equal(0L, await KeptAsync(server));
    }

    [Fact]
    public async Task The_record_of_another_match_named_as_this_one_is_refused_and_kept_under_its_own()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var match = await PairedAsync(server);
        await match.EndAsync();
        // Ann's other match, in a room of its own, where her opponent made other moves.
        var other = await PairedAsync(server) with { Ann = match.Ann };
        // PairedAsync booked the pairing for a new guest, and "with" puts Ann into the test's
        // object alone. The pairing is therefore booked again with her account.
        await server.Services.GetRequiredService<IMatchPairings>().RecordAsync(other.Room, [match.Ann.AccountId!, other.Bob.AccountId!]);
        var theirs = BobSent.Select(e => e.Code == MatchEventCode.Move ? (e.Code, (object?)new object?[] { 5, 2, 9, 8 }) : e).ToArray();
        // Booked directly, because EndAsync takes the second player's digest from BobSent and this
        // opponent made other moves.
        await server.Services.GetRequiredService<IMatchRecords>().RecordAsync(new OnlineMatchRecord(
            other.Room + ":1", other.Room, match.Ann.AccountId!, other.Bob.AccountId!, Final, "agreed", [1], Chain(AnnSent), Chain(theirs)));
        var otherRecord = Record(other.Room, theirs: theirs);

        // Changing the room is enough to have the record compared with the first match's digests,
        // where the opponent's moves were others.
        var named = await match.Ann.UploadReplayAsync(ReplayFormat.Write(otherRecord with { Room = match.Room }));
        Assert.Equal((409, "Record: its events differ from those the room relayed in this match."), (named.Status, named.DetailLines[0]));
        // The same record under its true room is accepted, so the refusal above was due to the
        // room named and not to a fault in the record.
        var own = await match.Ann.UploadReplayAsync(ReplayFormat.Write(otherRecord));
        Assert.True(own.Success, own.ErrorReport);
        Assert.Equal(1L, await KeptAsync(server));
    }

    [Fact]
    public async Task A_player_whose_pairing_was_never_written_keeps_the_record_once_the_room_booked_the_end()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var carl = await server.GuestAsync();
        // The room's write of the pairing was given up; its write of the end was not.
        var match = new Match(ann, bob, "room-" + Guid.NewGuid().ToString("N")[..8], server);
        // With neither a pairing nor an end on the server, Ann is treated as a stranger: 403, not
        // the 409 that a paired player gets before the end.
        var early = await ann.UploadReplayAsync(ReplayFormat.Write(Record(match.Room)));
        Assert.Equal((403, "Record: this server knows of no match of yours in this room."), (early.Status, early.DetailLines[0]));

        await match.EndAsync();
        // The booked end names both accounts, which is enough to show that Ann played here.
        var kept = await ann.UploadReplayAsync(ReplayFormat.Write(Record(match.Room)));
        Assert.True(kept.Success, kept.ErrorReport);
        // A stranger hears what it heard before the end: nothing of who played.
        var stranger = await carl.UploadReplayAsync(ReplayFormat.Write(Record(match.Room)));
        // Compared with Ann's early answer, so a stranger cannot tell from status or detail
        // whether the match has been booked since.
        Assert.Equal((403, early.DetailLines[0]), (stranger.Status, stranger.DetailLines[0]));
        Assert.Equal(1L, await KeptAsync(server));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_record_is_refused_from_anyone_but_its_players_when_too_large_or_damaged_and_nothing_is_kept(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var match = await PairedAsync(server);
        await match.EndAsync();
        var carl = await server.GuestAsync();

        var stranger = await carl.UploadReplayAsync(ReplayFormat.Write(Record(match.Room)));
        Assert.Equal((403, "Record: this server knows of no match of yours in this room."), (stranger.Status, stranger.DetailLines[0]));
        // Ann is a real player of another match, but that gives her no right to a room she was
        // never paired in.
        var otherRoom = await match.Ann.UploadReplayAsync(ReplayFormat.Write(Record("room-never-paired")));
        Assert.Equal(403, otherRoom.Status);

        // Incompressible filler, so the file itself is over the limit.
        var filler = Enumerable.Range(0, 60).Select(_ => ((int)MatchEventCode.Chat, (object?)Convert.ToBase64String(RandomNumberGenerator.GetBytes(900))));
        // Each of the 60 chats carries 900 random bytes as 1,200 Base64 characters. That makes
        // 72,000 characters holding 54,000 bytes of randomness, which compression cannot bring
        // below the 40,960 checked next.
        var big = ReplayFormat.Write(Record(match.Room, theirs: filler));
        // The file must stay under the format's own maximum, so that the 413 comes from the
        // smaller limit on uploads.
        Assert.True(big.Length > 40 * 1024 && big.Length < ReplayFormat.MaxFileBytes);
        Assert.Equal(413, (await match.Ann.UploadReplayAsync(big)).Status);

        var damaged = ReplayFormat.Write(Record(match.Room));
        // XOR with 0xFF flips every bit, so the byte changes whatever it held before.
        damaged[^8] ^= 0xFF;
        var refused = await match.Ann.UploadReplayAsync(damaged);
        Assert.Equal((400, "Invalid match record"), (refused.Status, refused.ErrorMessage));
        // A sound file, but of a match against the computer, which no room relayed.
        var computer = await match.Ann.UploadReplayAsync(ReplayFormat.Write(Record(match.Room) with { Mode = MatchReplay.AiMode }));
        Assert.Equal(400, computer.Status);

        var anonymous = await server.Client().UploadReplayAsync(ReplayFormat.Write(Record(match.Room)));
        Assert.Equal(401, anonymous.Status);
        Assert.Equal(0L, await KeptAsync(server));
    }

    [Fact]
    public async Task A_code_that_names_nothing_is_404_and_guessing_codes_stops_at_the_address_limit()
    {
        // With a ceiling of 3, the three fetches below use up the address's allowance and the
        // fourth is refused.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Limits:ReplayFetchesPerAddress:Ceiling", "3");
        var client = server.Client();
        // One code of the right form, one too short and one like a path: all get the same 404, and
        // all count towards the limit.
        foreach (var code in new[] { "ABCDEFGH", "nope", "../../etc" })
        {
            var missing = await client.FetchReplayAsync(code);
            Assert.Equal((404, "Replay not found"), (missing.Status, missing.ErrorMessage));
        }
        Assert.Equal(429, (await client.FetchReplayAsync("ABCDEFGH")).Status);

        // The limit is the guesser's own: a player uploading meanwhile is not slowed.
        var match = await PairedAsync(server);
        await match.EndAsync();
        Assert.True((await match.Ann.UploadReplayAsync(ReplayFormat.Write(Record(match.Room)))).Success);
    }

    [Fact]
    public async Task A_flood_of_uploads_keeps_one_record_and_stops_at_the_uploader_s_own_ceiling()
    {
        // The ceiling of 4 is below the six uploads sent further down, so two of them must be
        // turned away.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Limits:ReplayUploadsPerAccount:Ceiling", "4");
        var match = await PairedAsync(server);
        await match.EndAsync();
        var honest = ReplayFormat.Write(Record(match.Room));
        var forged = ReplayFormat.Write(Record(match.Room) with { Final = Final with { Runs1 = 99 } });

        // Forged and honest uploads at once: each refused one counts against the flooder too.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => match.Ann.UploadReplayAsync(i % 2 == 0 ? honest : forged)));
        Assert.Equal(4, answers.Count(a => a.Status != 429));
        Assert.All(answers.Where(a => a.Status == 429), a => Assert.StartsWith("Replays: too many uploaded", a.DetailLines[0], StringComparison.Ordinal));
        // However many honest uploads got through, they all received the same code.
        Assert.Single(answers.Where(a => a.Success).Select(a => a.Value).Distinct());
        Assert.Equal(1L, await KeptAsync(server));

        // The other player is not held back, and gets the match's one code.
        var bobs = await match.Bob.UploadReplayAsync(ReplayFormat.Write(Record(match.Room, local: 2)));
        Assert.True(bobs.Success, bobs.ErrorReport);
        Assert.Equal(answers.First(a => a.Success).Value, bobs.Value);
    }
}
