using Stumpora.Engine.Storage;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>
/// The wallet bookings the back-end has not answered yet, kept in stored settings until it does: a
/// booking lost with a closed game (a bought pack, a prize) is sent again at the next sign-in, and
/// counts once however often it arrives.
/// </summary>
public sealed class PendingBookings(StoredSettings settings)
{
    private readonly StoredBookings _list = new(settings, StoredKeys.PendingBookings);

    public IReadOnlyList<WalletBooking> All => _list.Read();

    public void Add(WalletBooking booking) => _list.Write([.. _list.Read(), booking]);

    public void Settled(string id) => _list.Write([.. _list.Read().Where(b => b.Id != id)]);
}
