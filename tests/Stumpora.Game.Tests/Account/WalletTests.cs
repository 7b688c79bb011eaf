using Stumpora.Game.Account;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Tests.Account;

public class WalletTests
{
    [Fact]
    public void A_change_applies_what_it_can_names_its_reason_and_is_booked_once()
    {
        var wallet = new Wallet();
        var booked = new List<(WalletBooking Booking, RecordSave Save)>();
        wallet.Booked += (b, s) => booked.Add((b, s));
        wallet.Restore(WalletBalances.NewAccount with { Coins = 50, Lives = 0, Shield = 1 });

        // A stake that cannot be paid takes no coins and no life it does not have, but still counts the match.
        var stake = wallet.Change(WalletReason.Stake, new WalletChange(Coins: -100, Lives: -1, Matches: 1), "computer:m1");
        Assert.Equal(new WalletChange(Matches: 1), stake!.Change);
        Assert.Equal("computer:m1", wallet.CurrentMatch);
        // Powers spent do not go below 0; a refill stops at five lives.
        Assert.Equal(new WalletChange(Shield: -1), wallet.Change(WalletReason.PowerUse, new WalletChange(Shield: -3), save: RecordSave.Device)!.Change);
        Assert.Equal(new WalletChange(Lives: 5), wallet.Change(WalletReason.LifeRefill, new WalletChange(Lives: 9))!.Change);
        // Nothing to apply books nothing.
        Assert.Null(wallet.Change(WalletReason.PowerUse, new WalletChange(Shield: -1)));

        Assert.Equal(new WalletBalances(50, 5, 5, 5, 0, 0, 1), wallet.Balances);
        Assert.Equal([WalletReason.Stake, WalletReason.PowerUse, WalletReason.LifeRefill], booked.Select(b => b.Booking.Reason));
        Assert.Equal(RecordSave.Device, booked[1].Save);
        Assert.Equal(3, booked.Select(b => b.Booking.Id).Distinct().Count());
    }
}
