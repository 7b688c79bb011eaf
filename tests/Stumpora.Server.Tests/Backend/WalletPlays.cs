using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Wallet bookings as an honest game makes them.</summary>
public static class WalletPlays
{
    public const int Entry = 100;

    /// <summary>A server that bounds a computer match's prize by its stake alone, for tests of other things than the record's check.</summary>
    public static readonly string[] Unchecked = ["--Backend:Wallet:VouchComputerPrizes", "false"];

    public static WalletBooking Stake(string match, int entry = Entry, int lives = -1) =>
        new(Guid.NewGuid().ToString("N"), WalletReason.Stake, match, new WalletChange(Coins: -entry, Lives: lives, Matches: 1));

    public static WalletBooking Prize(string match, int entry = Entry) =>
        new(Guid.NewGuid().ToString("N"), WalletReason.Prize, match, new WalletChange(Coins: 2 * entry, Wins: 1));

    public static string Computer() => WalletBooking.ComputerMatch + Guid.NewGuid().ToString("N");

    /// <summary>Starts and wins <paramref name="count"/> matches against the computer, each booked as the game books it.</summary>
    public static async Task WinComputerMatchesAsync(BackendClient player, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var match = Computer();
            var staked = await player.BookWalletAsync(Stake(match));
            Assert.True(staked.Success, staked.ErrorReport);
            var won = await player.BookWalletAsync(Prize(match));
            Assert.True(won.Success, won.ErrorReport);
        }
    }
}
