using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

public sealed partial class DataManagerServer
{
    /// <summary>The back-end's answer to a record whose balances are not the ones its wallet booked.</summary>
    public const int WalletMismatchStatus = 409;

    private Task _writes = Task.CompletedTask;

    // Takes the back-end's balances when it refuses a record.
    [Resolved] private DataManager? _dataManager { get; set; }

    /// <summary>How often a booking the back-end did not answer is sent again (it counts once however often it arrives).</summary>
    public const int BookingTries = 5;

    /// <summary>
    /// Books one wallet change with the back-end, sent again with growing waits while the back-end
    /// cannot be reached, so a blip loses no coins. Once the back-end answered (booked or refused),
    /// <paramref name="settled"/> has the booking's id; a refused booking also hands the back-end's
    /// own balances to <paramref name="refused"/>, after <paramref name="declined"/> has the booking.
    /// <paramref name="answered"/> comes last either way: true when settled, false when the booking still waits.
    /// </summary>
    public void BookWallet(WalletBooking booking, Action<string> settled, Action<WalletBalances> refused, Action<WalletBooking>? declined = null, Action<bool>? answered = null)
    {
        InOrder(b => BookWithRetriesAsync(b, booking), BackendResult<WalletBalances>.Fail, result =>
        {
            if (result.Success)
            {
                settled(booking.Id);
                answered?.Invoke(true);
                return;
            }
            if (result.Status == 401 && _backend is { IsLoggedIn: false })
            {
                // The session ended and signing in again failed: resending cannot mend that, the player's next sign-in does.
                Log.Warning($"The {booking.Reason} booking {booking.Id} waits for the next sign-in: the session ended and the game could not sign in again");
                answered?.Invoke(false);
                return;
            }
            Log.Warning($"The back-end refused the {booking.Reason} booking: {result.ErrorReport}");
            if (result.Status is >= 400 and < 500 && result.Status is not 401 and not 429)
            {
                settled(booking.Id);
                declined?.Invoke(booking);
                FetchWallet(refused);
                answered?.Invoke(true);
                return;
            }
            answered?.Invoke(false);
        });
    }

    private async Task<BackendResult<WalletBalances>> BookWithRetriesAsync(BackendClient backend, WalletBooking booking)
    {
        var wait = TimeSpan.FromSeconds(1);
        for (var attempt = 1; ; attempt++)
        {
            var result = await backend.BookWalletAsync(booking);
            if (attempt >= BookingTries || (result.Status is not 0 and < 500) || !backend.IsLoggedIn)
            {
                return result;
            }
            await Task.Delay(wait);
            wait *= 2;
            if (IsDestroyed)
            {
                // The game closed: the booking waits in the stored list for the next sign-in.
                return result;
            }
        }
    }

    /// <summary>Asks the back-end's balances and hands them to <paramref name="done"/>; a failure is only logged.</summary>
    public void FetchWallet(Action<WalletBalances> done) =>
        InOrder(b => b.GetWalletAsync(), BackendResult<WalletBalances>.Fail, result =>
        {
            if (result is { Success: true, Value: { } balances })
            {
                done(balances);
                return;
            }
            Log.Info(result.ErrorMessage);
        });

    /// <summary>
    /// Like <see cref="Send"/>, but each call leaves only after the one before it was answered:
    /// the back-end sees bookings and record saves in the order the player made them.
    /// </summary>
    internal void InOrder<T>(Func<BackendClient, Task<T>> call, Func<int, string, string, T> fail, Action<T> onMainLoop)
        where T : BackendResult
    {
        if (_backend is not { } backend)
        {
            Send(call, fail, onMainLoop);
            return;
        }
        var next = _writes.ContinueWith(_ => call(backend), TaskScheduler.Default).Unwrap();
        _writes = next;
        Send(_ => next, fail, onMainLoop);
    }
}
