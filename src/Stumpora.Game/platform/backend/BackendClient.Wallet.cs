using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Platform.Backend;

/// <summary>The player's wallet as the back-end books it.</summary>
public sealed partial class BackendClient
{
    /// <summary>Books one change with its reason; answers the balances after it (a booking sent again counts once).</summary>
    public async Task<BackendResult<WalletBalances>> BookWalletAsync(WalletBooking booking, CancellationToken cancellationToken = default) =>
        Balances(await Post<WalletReply>("wallet/book", new
        {
            id = booking.Id,
            reason = booking.Reason.ToString(),
            reference = booking.Reference,
            change = booking.Change,
        }, cancellationToken));

    /// <summary>The balances the back-end vouches for.</summary>
    public async Task<BackendResult<WalletBalances>> GetWalletAsync(CancellationToken cancellationToken = default) =>
        Balances(await Get<WalletReply>("wallet", cancellationToken));

    private static BackendResult<WalletBalances> Balances(BackendResult<WalletReply> result) =>
        result is { Success: true, Value: { Balances: { } balances } }
            ? BackendResult<WalletBalances>.Ok(balances, result.Status)
            : BackendResult<WalletBalances>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));

    private sealed record WalletReply(WalletBalances Balances);
}
