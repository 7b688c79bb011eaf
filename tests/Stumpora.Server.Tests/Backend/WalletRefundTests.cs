/*
 * Ann stakes on a room match and on a computer match, every wrong refund is tried first, and only
 * then the right one. That order shows that refused attempts neither pay out nor use up the real
 * refund.
 */
using Stumpora.Protocol.Wallet;
using static Stumpora.Server.Tests.Backend.WalletPlays;

namespace Stumpora.Server.Tests.Backend;

/// <summary>A called-off online match gives back exactly its stake, once, and nothing else can be called a refund.</summary>
public sealed class WalletRefundTests
{
    /// <summary>
    /// The defaults are the exact reverse of a default Stake: 100 coins and one life back, one
    /// match fewer.
    /// </summary>
    private static WalletBooking Refund(string match, int coins = Entry, int lives = 1, int matches = -1) =>
        new(Guid.NewGuid().ToString("N"), WalletReason.Refund, match, new WalletChange(Coins: coins, Lives: lives, Matches: matches));

    [Theory, SqliteStore, PostgresStore]
    public async Task A_refund_gives_back_the_recorded_stake_of_an_online_match_once(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        var before = (await ann.GetWalletAsync()).Value!;
        var room = WalletBooking.RoomMatch + Guid.NewGuid().ToString("N");
        Assert.True((await ann.BookWalletAsync(Stake(room))).Success);

        // More than the stake, another player's, a match against the computer, no stake at all: refused.
        Assert.Equal(409, (await ann.BookWalletAsync(Refund(room, coins: 2 * Entry))).Status);
        Assert.Equal(409, (await bob.BookWalletAsync(Refund(room))).Status);
        var computer = Computer();
        Assert.True((await ann.BookWalletAsync(Stake(computer))).Success);
        Assert.Equal(409, (await ann.BookWalletAsync(Refund(computer))).Status);
        Assert.Equal(409, (await ann.BookWalletAsync(Refund(WalletBooking.RoomMatch + "never-played"))).Status);

        var refunded = await ann.BookWalletAsync(Refund(room));
        Assert.True(refunded.Success, refunded.ErrorReport);
        // The room's 100 came back but the computer match's 100 stays staked: 200 - 100 - 100 +
        // 100 = 100, which is 100 below the start.
        Assert.Equal(before.Coins - Entry, refunded.Value!.Coins);
        // Refund makes a new booking id, so this is no replay of the first; it is refused because
        // the match is already refunded.
        Assert.Equal(409, (await ann.BookWalletAsync(Refund(room))).Status);
    }
}
