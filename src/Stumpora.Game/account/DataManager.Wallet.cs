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
        Server()?.BookWallet(booking, SyncWallet);
        if (save != RecordSave.None)
        {
            SavePlayerData(save == RecordSave.DeviceAndServer);
        }
    }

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
