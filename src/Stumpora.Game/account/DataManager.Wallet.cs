using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

public sealed partial class DataManager
{
    /// <summary>
    /// Books a wallet change: the back-end's wallet first (it refuses what nothing explains), then
    /// the record where the change asks for it, so the saved record never runs ahead of the booking.
    /// </summary>
    private void OnWalletBooked(WalletBooking booking, RecordSave save)
    {
        if (Server() is { Backend: not null } server)
        {
            Pending.Add(booking);
            // Older bookings still waiting go first: a prize never reaches the back-end before its stake.
            foreach (var waiting in Pending.All)
            {
                Book(server, waiting);
            }
        }
        if (save != RecordSave.None)
        {
            SavePlayerData(save == RecordSave.DeviceAndServer);
        }
    }

    /// <summary>
    /// The prizes the back-end refused that the player has not been told of yet: the match's result
    /// tells its own while it shows (<see cref="TakeRefusedPrize"/>), else the main menu, once
    /// (<see cref="TakeRefusedPrizes"/>). Kept in stored settings, so a game closed before the telling
    /// tells it at the next menu.
    /// </summary>
    public IReadOnlyList<WalletBooking> RefusedPrizes => Refused.All;

    /// <summary>Takes the refused prize <paramref name="id"/> to tell it: false when it was not refused (or told already).</summary>
    public bool TakeRefusedPrize(string id) => Refused.Take(id);

    /// <summary>Every refused prize not told yet, and they are told: empty afterwards.</summary>
    public IReadOnlyList<WalletBooking> TakeRefusedPrizes() => Refused.TakeAll();

    private void Declined(WalletBooking booking)
    {
        if (booking.Reason == WalletReason.Prize)
        {
            Refused.Add(booking);
        }
    }

    private RefusedPrizes Refused => _refused ??= new RefusedPrizes(_settings);

    private RefusedPrizes? _refused;

    private PendingBookings Pending => _pending ??= new PendingBookings(_settings);

    private PendingBookings? _pending;

    /// <summary>
    /// After a sign-in: the bookings an earlier run could not deliver go first, then the back-end's
    /// balances (with them) become the player's.
    /// </summary>
    private void SettleWallet(DataManagerServer server)
    {
        foreach (var booking in Pending.All)
        {
            Book(server, booking);
        }
        server.FetchWallet(SyncWallet);
    }

    [Resolved] private ServiceReachability? _reachability { get; set; }

    private readonly BookingResend _resend = new();

    // The ids of the bookings on their way: one already sent is not sent again until it is answered.
    private readonly HashSet<string> _inFlight = [];

    private void Book(DataManagerServer server, WalletBooking booking, bool resent = false)
    {
        if (!_inFlight.Add(booking.Id))
        {
            return;
        }
        server.BookWallet(booking, Pending.Settled, SyncWallet, Declined, answered =>
        {
            _inFlight.Remove(booking.Id);
            if (answered)
            {
                _resend.Answered();
                // The record saves made during the outage were refused or lost: the last resent
                // booking in brings the back-end's copy up to the wallet.
                if (resent && Pending.All.Count == 0)
                {
                    SavePlayerData(true);
                }
            }
            else
            {
                _resend.Unanswered(Time.RealTime);
            }
        });
    }

    /// <summary>
    /// The bookings that outlived their own tries go again, in the order they were made, once the
    /// back-end is back (or the back-off is up), without waiting for the next sign-in.
    /// </summary>
    protected override void Update()
    {
        if (!_booking || _inFlight.Count > 0 || Server() is not { Backend: { IsLoggedIn: true } } server)
        {
            return;
        }
        if (_resend.Take(Time.RealTime, _reachability is { HasAnswered: true } r ? r.IsReachable : null))
        {
            foreach (var booking in Pending.All)
            {
                Book(server, booking, resent: true);
            }
        }
    }

    // With no send waiting its update does nothing whatever changes; a waiting one also heeds the probe's answers as they come.
    protected override bool DueCoversReactions => !_resend.IsWaiting;

    // Idle unless a send waits: then the back-off's end, or the next probe's answer.
    protected override double SecondsToDue() =>
        _resend.IsWaiting ? Math.Clamp(_resend.Due - Time.RealTime, 0, ServiceReachability.Interval) : double.PositiveInfinity;

    /// <summary>
    /// Takes the back-end's balances as the player's (after it refused a booking or a record), saves
    /// them on the device and, when they changed anything, on the back-end too.
    /// </summary>
    public void SyncWallet(WalletBalances vouched)
    {
        var wallet = dataManager.PlayerData.Wallet;
        if (wallet.Balances == vouched)
        {
            return;
        }
        Log.Warning($"The back-end holds other balances than this device ({wallet.Balances} here); the back-end's are kept");
        wallet.Restore(vouched);
        SavePlayerData(true);
    }
}
