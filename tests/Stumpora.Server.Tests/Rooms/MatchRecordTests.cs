/*
 * Checks what the server books and keeps when a staked match ends: the winner's prize in the
 * wallet, and a digest of each player's events beside the match record. PairAsync seats two fresh
 * accounts in one room and books their stakes; the test then raises sequenced events through the
 * clients and reads the wallet store or the database. Booking happens after the events are sent,
 * so results are polled, and the absence of a booking is checked after a fixed wait. One server is
 * shared, so accounts are random and each pair has a stake name of its own.
 */
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Wallet;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

public sealed class MatchRecordTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The room passes the events to the opponent only, so what a player finds in Events came from
    /// the other side.
    /// </summary>
    private static readonly RaiseEventOptions ToOthers = new() { Receivers = ReceiverGroup.Others };

    private TestServer Server => fixture.Server;

    /// <summary>
    /// Taken from the server's own container, so the tests see the same wallets the rooms book
    /// into.
    /// </summary>
    private WalletStore Wallets => Server.App.Services.GetRequiredService<WalletStore>();

    /// <summary>Player 1 wins by 10 runs with all lives left.</summary>
    private static MatchState Final(int runs1 = 40, int runs2 = 30) => new(40, 30, runs1, runs2, 3, 3, 0, new PowerCounts(1, 1, 1), new PowerCounts(0, 1, 1));

    /// <summary>
    /// The number belongs to the sender's own sequence; the state is the part the two devices must
    /// agree on.
    /// </summary>
    private static object?[] GameComplete(int seq, MatchState state) => new SequencedEvent(seq, new object?[] { 1, state.ToWire() }).ToWire();

    /// <summary>
    /// Returns once both players are seated and both stakes are booked; the caller disposes the
    /// players. The stake text only steers matchmaking, while entry is the number of coins taken.
    /// Accounts come in seat order: the first is player 1.
    /// </summary>
    private async Task<(TestPlayer One, TestPlayer Two, string[] Accounts)> PairAsync(string stake, int entry, int ttl = 10)
    {
        string[] accounts = ["acct-one-" + Guid.NewGuid().ToString("N"), "acct-two-" + Guid.NewGuid().ToString("N")];
        var one = new TestPlayer(Server.Rooms, Server.Tickets.Mint(accounts[0], "One"), "One");
        var two = new TestPlayer(Server.Rooms, Server.Tickets.Mint(accounts[1], "Two"), "Two");
        await Pump.Connect(one, two);
        await StakeRooms.FindOrCreate(one, stake, ttl);
        await StakeRooms.FindOrCreate(two, stake, ttl);
        await Pump.Until(() => one.Seats is not null && two.Seats is not null, one, two);
        foreach (var account in accounts)
        {
            // The booking is tied to the room by name, so it can only be made once the room
            // exists. The prize claims further down use the same key.
            var room = WalletBooking.RoomMatch + one.Client.CurrentRoom!.Name;
            await Wallets.BookAsync(account, new WalletBooking(Guid.NewGuid().ToString("N"), WalletReason.Stake, room, new WalletChange(Coins: -entry, Lives: -1, Matches: 1)));
        }
        return (one, two, accounts);
    }

    /// <summary>
    /// Polls up to 100 times, 50 ms apart, so about five seconds. When time runs out it returns the
    /// balances as they are instead of throwing, and the caller's assert shows the difference.
    /// </summary>
    private async Task<WalletBalances> SettledAsync(string account, Func<WalletBalances, bool> done)
    {
        for (var i = 0; i < 100; i++)
        {
            var now = await Wallets.GetAsync(account);
            if (done(now))
            {
                return now;
            }
            await Task.Delay(50);
        }
        return await Wallets.GetAsync(account);
    }

    [Fact]
    public async Task Both_devices_agreeing_book_the_winner_s_win_prize_and_score_once_and_the_loser_s_claim_is_refused()
    {
        var (one, two, accounts) = await PairAsync("record-1", entry: 100);
        using (one)
        using (two)
        {
            Assert.True(one.Client.RaiseEvent(MatchEventCode.GameComplete, GameComplete(40, Final()), ToOthers));
            // The numbers 40 and 38 differ because each player counts its own events; the equal
            // states are what makes the two reports agree.
            Assert.True(two.Client.RaiseEvent(MatchEventCode.GameComplete, GameComplete(38, Final()), ToOthers));
            // The re-send clock sends the same end again: it counts once.
            Assert.True(one.Client.RaiseEvent(MatchEventCode.GameComplete, GameComplete(40, Final()), ToOthers));
            var winner = await SettledAsync(accounts[0], b => b.Wins == 1);
            // The first booking is already in; this extra time would let a second one, caused by
            // the repeated report, show up in the balances.
            await Pump.For(TimeSpan.FromMilliseconds(300), one, two);

            // The loser is left with 100 coins after paying 100. The winner paid the same and then
            // got 200, twice the entry, which gives 300. Both lost one life to the stake.
            Assert.Equal(new WalletBalances(300, 4, 5, 5, 5, 1, 1), await Wallets.GetAsync(accounts[0]));
            Assert.Equal(new WalletBalances(100, 4, 5, 5, 5, 0, 1), await Wallets.GetAsync(accounts[1]));
            // The winner's claim is answered by the record; the loser claiming the same prize is refused.
            var claim = new WalletChange(Coins: 200, Wins: 1);
            var room = WalletBooking.RoomMatch + one.Client.CurrentRoom!.Name;
            // The booking id is new, so the claim cannot be recognised by its id; getting back the
            // unchanged balances shows that the prize was not paid twice.
            Assert.Equal(winner, await Wallets.BookAsync(accounts[0], new WalletBooking("c1", WalletReason.Prize, room, claim)));
            var refused = await Assert.ThrowsAsync<BackendException>(() => Wallets.BookAsync(accounts[1], new WalletBooking("c2", WalletReason.Prize, room, claim)));
            Assert.Equal(409, refused.Status);
            Assert.Equal(100, (await Wallets.GetAsync(accounts[1])).Coins);
        }
    }

    [Fact]
    public async Task Devices_that_end_on_different_states_book_nothing_and_a_player_who_leaves_unfinished_loses()
    {
        var (one, two, accounts) = await PairAsync("record-2", entry: 100);
        using (one)
        using (two)
        {
            // A modified device claims the win the other device did not see.
            Assert.True(one.Client.RaiseEvent(MatchEventCode.GameComplete, GameComplete(40, Final(runs1: 90)), ToOthers));
            Assert.True(two.Client.RaiseEvent(MatchEventCode.GameComplete, GameComplete(38, Final(runs1: 10)), ToOthers));
            // Nothing signals that a booking was withheld, so the test waits a fixed time before
            // looking.
            await Pump.For(TimeSpan.FromMilliseconds(500), one, two);
            Assert.Equal(0, (await Wallets.GetAsync(accounts[0])).Wins + (await Wallets.GetAsync(accounts[1])).Wins);
        }

        var (three, four, others) = await PairAsync("record-3", entry: 100);
        using (three)
        using (four)
        {
            // Neither player has reported an end, so leaving for good gives the match to the one
            // who stays, with the same balances as an agreed win.
            Assert.True(four.Client.LeaveRoom(forGood: true));
            var left = await SettledAsync(others[0], b => b.Wins == 1);
            Assert.Equal(new WalletBalances(300, 4, 5, 5, 5, 1, 1), left);
            Assert.Equal(0, (await Wallets.GetAsync(others[1])).Wins);
        }

        // One who reported the end before going did not leave an unfinished match: without the other's report nothing is booked.
        var (five, six, last) = await PairAsync("record-4", entry: 100);
        using (five)
        using (six)
        {
            Assert.True(five.Client.RaiseEvent(MatchEventCode.GameComplete, GameComplete(40, Final()), ToOthers));
            // The opponent receiving the report proves that the room handled it before the leave;
            // otherwise this would be the unfinished case above.
            await Pump.Until(() => six.Events.Count > 0, five, six);
            Assert.True(five.Client.LeaveRoom(forGood: true));
            await Pump.Until(() => six.Saw("PlayerLeft"), five, six);
            await Pump.For(TimeSpan.FromMilliseconds(500), five, six);
            Assert.Equal(0, (await Wallets.GetAsync(last[0])).Wins + (await Wallets.GetAsync(last[1])).Wins);
        }
    }

    [Fact]
    public async Task The_room_keeps_a_digest_of_what_each_player_sent_each_number_once_and_marks_one_it_saw_only_in_part()
    {
        var (one, two, _) = await PairAsync("record-5", entry: 100);
        using (one)
        using (two)
        {
            var room = one.Client.CurrentRoom!.Name;
            // Wraps the payload with its sequence number and asserts that the client accepted it
            // for sending.
            void Send(TestPlayer p, byte code, int seq, object? payload) => Assert.True(p.Client.RaiseEvent(code, new SequencedEvent(seq, payload).ToWire(), ToOthers));
            Send(one, MatchEventCode.Move, 1, new object?[] { 4, 1, 4, 0 });
            Send(one, MatchEventCode.Turn, 2, new object?[] { 2 });
            Send(one, MatchEventCode.Turn, 2, new object?[] { 2 }); // the re-send clock
            // Acknowledgements carry no sequence number of their own and are missing from the
            // expected chain below, so they must not change the digest.
            Assert.True(one.Client.RaiseEvent(MatchEventCode.Acknowledgement, new Acknowledgement(MatchEventCode.Move, 1).ToWire(), ToOthers));
            Send(one, MatchEventCode.GameComplete, 3, new object?[] { 1, Final().ToWire() });
            // Player 2's number 2 never reached the room (sent before a connection that came later, say).
            Send(two, MatchEventCode.Move, 1, new object?[] { 3, 2, 4, 3 });
            Send(two, MatchEventCode.GameComplete, 3, new object?[] { 1, Final().ToWire() });

            var kept = await KeptDigestsAsync(room, one, two);

            // Rebuilds the digest from the events in order, each once. The equality therefore
            // covers their content and order, and the repeated Turn must have been left out.
            var chain = new EventChain();
            chain.Add(MatchEventCode.Move, new object?[] { 4, 1, 4, 0 });
            chain.Add(MatchEventCode.Turn, new object?[] { 2 });
            chain.Add(MatchEventCode.GameComplete, new object?[] { 1, Final().ToWire() });
            Assert.Equal(chain.Digest(), EventDigest.Parse(kept.One));
            // Two events were seen, one of them a move, and the jump from 1 to 3 makes the digest
            // incomplete. A digest that does not parse becomes the default tuple and fails the
            // assert.
            Assert.Equal((2, 1, false), EventDigest.Parse(kept.Two) is { } two2 ? (two2.Count, two2.MoveCount, two2.Complete) : default);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_player_whose_connection_was_replaced_goes_on_with_its_seat_s_digest_and_a_forged_event_still_shows(bool forged)
    {
        // The long ttl keeps the seat while its player is away; with the short default it could be
        // gone before the return.
        var (one, two, accounts) = await PairAsync(forged ? "record-7" : "record-6", entry: 100, ttl: 20_000);
        using (two)
        {
            var room = one.Client.CurrentRoom!.Name;
            var actor = one.Client.LocalPlayer.ActorNumber;
            void Send(TestPlayer p, byte code, int seq, object? payload) => Assert.True(p.Client.RaiseEvent(code, new SequencedEvent(seq, payload).ToWire(), ToOthers));
            Send(one, MatchEventCode.Move, 1, new object?[] { 4, 1, 4, 0 });
            Send(one, MatchEventCode.Turn, 2, new object?[] { 2 });
            // Both events must have passed through the room before the connection drops, or the
            // digest would start with a gap.
            await Pump.Until(() => two.Events.Count == 2, one, two);
            one.Client.Disconnect();
            // Disposed by hand in the middle of the test, which is why only the second player has
            // a using block.
            one.Dispose();
            await Pump.Until(() => two.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, two);

            // Another account cannot take the seat, nor go on with its digest.
            using (var impostor = new TestPlayer(Server.Rooms, Server.Tickets.Mint("acct-imp-" + Guid.NewGuid().ToString("N"), "One"), "One"))
            {
                await Pump.Connect(impostor);
                Assert.True(impostor.Client.JoinRoom(room));
                await Pump.Until(() => impostor.Saw("JoinRoomFailed"), impostor);
            }

            // The same player comes back on a new connection and the resume sends again what was not acknowledged.
            using var back = new TestPlayer(Server.Rooms, Server.Tickets.Mint(accounts[0], "One"), "One");
            await Pump.Connect(back);
            Assert.True(back.Client.JoinRoom(room));
            await Pump.Until(() => back.Client.InRoom, back, two);
            // Number 2 was already counted on the old connection; the digest goes on with the
            // seat, so this repeat adds nothing.
            Send(back, MatchEventCode.Turn, 2, new object?[] { 2 });
            // The forged case changes one value of the move, 6 for 5, and leaves its number and
            // code alone.
            Send(back, MatchEventCode.Move, 3, new object?[] { 5, 1, forged ? 6 : 5, 0 });
            Send(back, MatchEventCode.GameComplete, 4, new object?[] { 1, Final().ToWire() });
            // Both devices report the same end even in the forged case, so the match is recorded
            // and its digests can be read.
            Send(two, MatchEventCode.GameComplete, 1, new object?[] { 1, Final().ToWire() });
            var kept = await KeptDigestsAsync(room, back, two);

            // What the record tells: the honest events, each once.
            var chain = new EventChain();
            chain.Add(MatchEventCode.Move, new object?[] { 4, 1, 4, 0 });
            chain.Add(MatchEventCode.Turn, new object?[] { 2 });
            chain.Add(MatchEventCode.Move, new object?[] { 5, 1, 5, 0 });
            chain.Add(MatchEventCode.GameComplete, new object?[] { 1, Final().ToWire() });
            var digest = EventDigest.Parse(kept.One);
            // Count, moves and completeness are the same in both cases: four events, two of them
            // moves, no gap. Only the comparison with the honest chain tells them apart.
            Assert.Equal((4, 2, true), digest is { } d ? (d.Count, d.MoveCount, d.Complete) : default);
            Assert.Equal(!forged, chain.Digest() == digest);
        }
    }

    /// <summary>The room's digests of the two players' events as the back-end keeps them with the match's record.</summary>
    private async Task<(string? One, string? Two)> KeptDigestsAsync(string room, params TestPlayer[] players)
    {
        var database = Server.App.Services.GetRequiredService<Database>();
        (string? One, string? Two) kept = (null, null);
        for (var i = 0; i < 100 && kept.One is null; i++)
        {
            // The clients are pumped during the wait, so their connections keep being served while
            // the record is written.
            await Pump.For(TimeSpan.FromMilliseconds(50), players);
            // The inner join yields a row only when both the match record and its events are
            // stored.
            var rows = await database.ReadAsync(c => Sql.ListAsync(c, null, "SELECT e.events1, e.events2 FROM match_records m JOIN match_events e ON e.match_id = m.match_id WHERE m.room = @r", r => (r.GetString(0), r.GetString(1)), ("@r", room)));
            // Anything but exactly one row counts as not found, so two records for one room would
            // end in nulls and fail the caller's asserts.
            kept = rows.Count == 1 ? rows[0] : (null, null);
        }
        return kept;
    }
}
