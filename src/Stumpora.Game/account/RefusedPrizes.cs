using Stumpora.Engine.Storage;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>
/// The refused prizes the player has not been told of, kept in stored settings until told: the
/// refusal may come while the game is on its way to the menu, and the game may be closed then.
/// </summary>
public sealed class RefusedPrizes(StoredSettings settings)
{
    private readonly StoredBookings _list = new(settings, StoredKeys.RefusedPrizes);

    public IReadOnlyList<WalletBooking> All => _list.Read();

    public void Add(WalletBooking booking)
    {
        // The match's record only mattered to the back-end's check.
        var told = booking with { Record = null };
        var all = _list.Read();
        if (all.All(b => b.Id != told.Id))
        {
            _list.Write([.. all, told]);
        }
    }

    public bool Take(string id)
    {
        var all = _list.Read();
        if (all.All(b => b.Id != id))
        {
            return false;
        }
        Write([.. all.Where(b => b.Id != id)]);
        return true;
    }

    public IReadOnlyList<WalletBooking> TakeAll()
    {
        var all = _list.Read();
        if (all.Count > 0)
        {
            Write([]);
        }
        return all;
    }

    // Told prizes leave no key behind: most of the time there is nothing to read.
    private void Write(List<WalletBooking> prizes)
    {
        if (prizes.Count == 0)
        {
            settings.DeleteKey(StoredKeys.RefusedPrizes);
            return;
        }
        _list.Write(prizes);
    }
}
