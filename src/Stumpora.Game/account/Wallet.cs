using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>
/// The one owner of the player's coins, lives, owned powers, wins and matches. Every change goes
/// through <see cref="Change"/>, which names its reason and books it (device copy, back-end and
/// its record of bookings), so the record, the back-end and analytics cannot drift.
/// </summary>
public sealed class Wallet
{
    private WalletBalances _balances = WalletBalances.NewAccount;

    public int Coins => _balances.Coins;

    public int Lives => _balances.Lives;

    public int PlusOne => _balances.PlusOne;

    public int Boomerang => _balances.Boomerang;

    public int Shield => _balances.Shield;

    public int Wins => _balances.Wins;

    public int Matches => _balances.Matches;

    public WalletBalances Balances => _balances;

    /// <summary>What the last stake was for ("computer:ID" or "room:NAME"): the prize and century rewards of that match name it.</summary>
    public string? CurrentMatch { get; private set; }

    /// <summary>The last stake booked, as it was applied (a called-off match gives exactly that back).</summary>
    public WalletBooking? LastStake { get; private set; }

    /// <summary>A change was made: the booking, and where the player record is saved.</summary>
    public event Action<WalletBooking, RecordSave>? Booked;

    /// <summary>
    /// Applies <paramref name="change"/> as far as it can be: coins only when they stay at 0 or above,
    /// lives within 0 to 5, powers not below 0. Books what was applied and returns it (null when nothing changed).
    /// A prize of a match against the computer carries the match's <paramref name="record"/> (base64) for the back-end to check.
    /// </summary>
    public WalletBooking? Change(WalletReason reason, WalletChange change, string? reference = null, RecordSave save = RecordSave.DeviceAndServer, string? record = null)
    {
        var b = _balances;
        var applied = new WalletChange(
            b.Coins + change.Coins < 0 ? 0 : change.Coins,
            Math.Clamp(b.Lives + change.Lives, 0, WalletBalances.MaxLives) - b.Lives,
            Math.Max(0, b.PlusOne + change.PlusOne) - b.PlusOne,
            Math.Max(0, b.Boomerang + change.Boomerang) - b.Boomerang,
            Math.Max(0, b.Shield + change.Shield) - b.Shield,
            Math.Max(0, b.Wins + change.Wins) - b.Wins,
            Math.Max(0, b.Matches + change.Matches) - b.Matches);
        if (reason == WalletReason.Stake)
        {
            CurrentMatch = reference;
        }
        if (applied.IsNone && reason != WalletReason.Stake)
        {
            return null;
        }
        _balances = b.After(applied) ?? b;
        var booking = new WalletBooking(Guid.NewGuid().ToString("N"), reason, reference, applied) { Record = record };
        if (reason == WalletReason.Stake)
        {
            LastStake = booking;
        }
        Booked?.Invoke(booking, save);
        return booking;
    }

    /// <summary>
    /// A game started again goes back to the online match it was closed in: that match's stake, booked
    /// by the earlier run, is the current one again, so the prize and a refund name that match.
    /// </summary>
    public void ResumeMatch(WalletBooking stake)
    {
        if (stake.Reason != WalletReason.Stake || stake.Reference is null)
        {
            return;
        }
        CurrentMatch = stake.Reference;
        LastStake = stake;
    }

    /// <summary>Takes the balances of a loaded record or of the back-end's own account; nothing is booked.</summary>
    public void Restore(WalletBalances balances) => _balances = balances;
}
