/*
 * Runs a room's two back-end writes, the pairing and the match end, against substitute services
 * that hold, fail or lose the answer, and checks that play goes on and each write counts once.
 * Each test starts a server of its own with the substitute registered, pairs two players through
 * PairByNameAsync, and then waits for conditions while Pump is given both clients. The match-end
 * tests book stakes first and judge the outcome by wallet balances, since those show a prize paid
 * twice. The last test runs two servers in turn on one data directory, so what the first left in
 * its outbox is there for the second.
 */
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Wallet;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>What a room writes to the back-end (who was paired, how a match ended) against a slow or failing database.</summary>
public sealed class BackendWriteTests
{
    /// <summary>
    /// The limit for what players must see while a write is held or failing. Waits for the retries
    /// themselves are longer and are written out where they are used.
    /// </summary>
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Returns once the join is requested, not once the pair is seated, so callers wait for both
    /// Seats before they go on. Pass accounts, two of them with the creator's first, when a test
    /// must later look up pairings or wallets by account; with null the server makes up the
    /// players.
    /// </summary>
    private static async Task<(TestPlayer One, TestPlayer Two)> PairByNameAsync(TestServer server, string[]? accounts = null)
    {
        var one = accounts is null ? server.Player("One") : new TestPlayer(server.Rooms, server.Tickets.Mint(accounts[0], "One"), "One");
        var two = accounts is null ? server.Player("Two") : new TestPlayer(server.Rooms, server.Tickets.Mint(accounts[1], "Two"), "Two");
        await Pump.Connect(one, two);
        var name = "write-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(one.Client.CreateRoom(name, StakeRooms.Options("write", ttl: 0)));
        // The room must exist before the second player asks for it by name, or the join could
        // overtake its creation.
        await Pump.Until(() => one.Client.InRoom, one);
        Assert.True(two.Client.JoinRoom(name));
        return (one, two);
    }

    [Fact]
    public async Task A_pairing_slow_to_be_written_holds_up_neither_player()
    {
        var pairings = new HeldPairings();
        await using var server = await TestServer.StartAsync(b => b.Services.AddSingleton<IMatchPairings>(pairings));
        var (one, two) = await PairByNameAsync(server);
        using (one)
        using (two)
        {
            // Reached completes when the pairing write has got to the substitute, which holds it
            // until Release. Everything checked before that call therefore happens with the write
            // outstanding.
            await Pump.Until(Prompt, () => one.Seats is not null && two.Seats is not null && pairings.Reached.Task.IsCompleted, one, two);

            // The write is still pending: the room rolls, changes and relays as ever.
            Assert.True(one.Client.RequestDiceDraw(1, 0));
            Assert.True(two.Client.RequestDiceDraw(1, 0));
            two.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 3 });
            one.Client.RaiseEvent(4, new object?[] { 1 }, RaiseEventOptions.Default);
            // Each of the two draws is told to both players, which makes two keys apiece. One must
            // also see Two's new score, and Two the single event One raised.
            await Pump.Until(Prompt, () => one.DiceKeys.Count == 2 && two.DiceKeys.Count == 2 && one.Saw("PlayerProps:" + two.Client.LocalPlayer.ActorNumber) && two.Events.Count == 1, one, two);
            pairings.Release();
        }
    }

    [Fact]
    public async Task A_pairing_whose_write_fails_is_written_again_once_and_the_match_goes_on_meanwhile()
    {
        // Two failures and then one success make the three calls asserted below.
        var pairings = new FlakyPairings(failures: 2);
        await using var server = await TestServer.StartAsync(b => b.Services.AddSingleton<IMatchPairings>(pairings));
        string[] accounts = ["acct-one-" + Guid.NewGuid().ToString("N"), "acct-two-" + Guid.NewGuid().ToString("N")];
        var (one, two) = await PairByNameAsync(server, accounts);
        using (one)
        using (two)
        {
            await Pump.Until(Prompt, () => one.Seats is not null && two.Seats is not null, one, two);
            Assert.True(one.Client.RequestDiceDraw(1, 0));
            await Pump.Until(Prompt, () => two.DiceKeys.Count == 1, one, two);

            // The first tries fail; a later one keeps the pairing, once, with both players.
            await Pump.Until(TimeSpan.FromSeconds(15), () => pairings.Kept.Length == 1, one, two);
            // Leaves time for a surplus write to show up; checking the count at once would miss a
            // duplicate that follows shortly after.
            await Pump.For(TimeSpan.FromMilliseconds(300), one, two);
            Assert.Equal(3, pairings.Calls);
            Assert.Equal(one.Client.CurrentRoom!.Name, pairings.Kept[0].Room);
            // Compared in order: the room's creator comes first.
            Assert.Equal(accounts, pairings.Kept[0].Accounts);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_match_end_whose_write_fails_is_booked_once_when_it_is_tried_again(bool afterCommit)
    {
        // The substitute wraps the real MatchRecords, so the booking that succeeds reaches the
        // real wallets. Both values of afterCommit must end in the same two calls and the same
        // balances.
        await using var server = await TestServer.StartAsync(b => b.Services.AddSingleton<IMatchRecords>(sp => new LostAnswerRecords(sp.GetRequiredService<MatchRecords>(), afterCommit)));
        var records = (LostAnswerRecords)server.App.Services.GetRequiredService<IMatchRecords>();
        var wallets = server.App.Services.GetRequiredService<WalletStore>();
        string[] accounts = ["acct-one-" + Guid.NewGuid().ToString("N"), "acct-two-" + Guid.NewGuid().ToString("N")];
        var (one, two) = await PairByNameAsync(server, accounts);
        using (one)
        using (two)
        {
            await Pump.Until(() => one.Seats is not null && two.Seats is not null, one, two);
            var room = WalletBooking.RoomMatch + one.Client.CurrentRoom!.Name;
            foreach (var account in accounts)
            {
                // The stakes are booked here by hand, 100 coins and one life each, under the match
                // name made from the room. A new Guid for each keeps the two bookings distinct.
                await wallets.BookAsync(account, new WalletBooking(Guid.NewGuid().ToString("N"), WalletReason.Stake, room, new WalletChange(Coins: -100, Lives: -1, Matches: 1)));
            }
            AgreedEnd.Report(one, two);

            // The room goes on while the write is tried again, and the prize is booked once.
            await Pump.Until(TimeSpan.FromSeconds(10), () => records.Calls >= 2, one, two);
            // A second call having begun does not mean its booking is done, so this polls for the
            // win for about five seconds (100 times 50 ms). Running out is not a failure here; the
            // balance checks below decide.
            for (var i = 0; i < 100 && (await wallets.GetAsync(accounts[0])).Wins == 0; i++)
            {
                await Pump.For(TimeSpan.FromMilliseconds(50), one, two);
            }
            await Pump.For(TimeSpan.FromMilliseconds(300), one, two);
            Assert.Equal(2, records.Calls);
            // Both paid 100, and the winner ends 200 above the loser, which is the two stakes
            // together. A prize booked twice would leave 500 instead of 300.
            Assert.Equal(new WalletBalances(300, 4, 5, 5, 5, 1, 1), await wallets.GetAsync(accounts[0]));
            Assert.Equal(new WalletBalances(100, 4, 5, 5, 5, 0, 1), await wallets.GetAsync(accounts[1]));
        }
    }

    [Fact]
    public async Task A_match_end_booked_but_unconfirmed_when_its_server_stops_is_sent_again_by_the_next_server_and_booked_once()
    {
        // Shared by both servers, so the second finds the wallets and the outbox of the first.
        var data = Path.Combine(Path.GetTempPath(), "stumpora-unconfirmed-" + Guid.NewGuid().ToString("N"));
        var outbox = Path.Combine(data, "room-writes");
        string[] accounts = ["acct-one-" + Guid.NewGuid().ToString("N"), "acct-two-" + Guid.NewGuid().ToString("N")];
        var first = await TestServer.StartOnAsync(data, b => b.Services.AddSingleton<IMatchRecords>(sp => new UnconfirmedRecords(sp.GetRequiredService<MatchRecords>())));
        var records = (UnconfirmedRecords)first.App.Services.GetRequiredService<IMatchRecords>();
        var (one, two) = await PairByNameAsync(first, accounts);
        using (one)
        using (two)
        {
            await Pump.Until(() => one.Seats is not null && two.Seats is not null, one, two);
            var room = WalletBooking.RoomMatch + one.Client.CurrentRoom!.Name;
            var wallets = first.App.Services.GetRequiredService<WalletStore>();
            foreach (var account in accounts)
            {
                await wallets.BookAsync(account, new WalletBooking(Guid.NewGuid().ToString("N"), WalletReason.Stake, room, new WalletChange(Coins: -100, Lives: -1, Matches: 1)));
            }
            AgreedEnd.Report(one, two);
            await Pump.Until(() => records.Committed.Task.IsCompleted, one, two);
        }

        // The prize is booked, but the server stops before it hears so: the write stays in the outbox.
        var stopping = first.DisposeAsync();
        // Released only after the stop has begun. Were the answer let through earlier, the write
        // could be confirmed and leave the outbox, and nothing would remain to send again.
        records.Release();
        await stopping;
        Assert.Single(Directory.GetFiles(outbox, "*.json"));

        // Started without the substitute, so the write left over goes to the server's own records
        // service.
        await using var next = await TestServer.StartOnAsync(data, null);
        // Up to about ten seconds for the outbox to empty. A plain delay is enough, as no client
        // is connected to this server.
        for (var i = 0; i < 200 && Directory.GetFiles(outbox, "*.json").Length > 0; i++)
        {
            await Task.Delay(50);
        }
        Assert.Empty(Directory.GetFiles(outbox, "*.json"));
        var booked = next.App.Services.GetRequiredService<WalletStore>();
        // The same balances as after an undisturbed match: the resent write found the prize booked
        // and did not add it again.
        Assert.Equal(new WalletBalances(300, 4, 5, 5, 5, 1, 1), await booked.GetAsync(accounts[0]));
        Assert.Equal(new WalletBalances(100, 4, 5, 5, 5, 0, 1), await booked.GetAsync(accounts[1]));
    }
}
