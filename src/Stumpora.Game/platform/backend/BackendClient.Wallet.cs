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
            record = booking.Record,
        }, cancellationToken));

    /// <summary>
    /// The dice of a match against the computer: its commitment, and with <paramref name="roll"/>
    /// that roll's key, asked for naming the steps the match recorded by then; the first ask names the match scene's <paramref name="scene"/> seed.
    /// </summary>
    public Task<BackendResult<DiceKeyReply>> GetDiceAsync(string reference, VouchedRoll? roll = null, ulong? scene = null, CancellationToken cancellationToken = default) =>
        Post<DiceKeyReply>("wallet/dice", new
        {
            reference,
            scene,
            player = roll?.Player ?? 0,
            n = roll?.N ?? 0,
            frame = roll?.Frame ?? 0,
            steps = roll?.Steps ?? 0,
            chain = roll?.Chain,
        }, cancellationToken);

    /// <summary>The seed of a match against the computer, once its rolls are over (no key is handed out after it).</summary>
    public Task<BackendResult<DiceSeedReply>> RevealDiceAsync(string reference, CancellationToken cancellationToken = default) =>
        Post<DiceSeedReply>("wallet/dice/seed", new { reference }, cancellationToken);

    /// <summary>The balances the back-end vouches for.</summary>
    public async Task<BackendResult<WalletBalances>> GetWalletAsync(CancellationToken cancellationToken = default) =>
        Balances(await Get<WalletReply>("wallet", cancellationToken));

    private static BackendResult<WalletBalances> Balances(BackendResult<WalletReply> result) =>
        result is { Success: true, Value: { Balances: { } balances } }
            ? BackendResult<WalletBalances>.Ok(balances, result.Status)
            : BackendResult<WalletBalances>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));

    private sealed record WalletReply(WalletBalances Balances);

    /// <summary>The back-end's commitment to a match's dice and, when asked, one roll's key.</summary>
    public sealed record DiceKeyReply(byte[] Commitment, byte[]? Key);

    public sealed record DiceSeedReply(byte[] Seed);
}
