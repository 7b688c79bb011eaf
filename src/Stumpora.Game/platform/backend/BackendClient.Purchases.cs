using Stumpora.Game.Platform.Store;

namespace Stumpora.Game.Platform.Backend;

/// <summary>The store's receipt check.</summary>
public sealed partial class BackendClient
{
    /// <summary>Redeems a store receipt: fresh only the first time the back-end sees its transaction, else whose it was.</summary>
    public async Task<BackendResult<ReceiptAnswer>> RedeemPurchaseAsync(string transactionId, string productId, string receipt, CancellationToken cancellationToken = default)
    {
        var result = await Post<RedeemReply>("purchases/redeem", new { transactionId, productId, receipt }, cancellationToken);
        if (result is not { Success: true, Value: { } reply })
        {
            return BackendResult<ReceiptAnswer>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));
        }
        var answer = reply.Fresh ? ReceiptAnswer.Fresh : reply.Yours ? ReceiptAnswer.RedeemedByYou : ReceiptAnswer.RedeemedByOther;
        return BackendResult<ReceiptAnswer>.Ok(answer, result.Status);
    }

    private sealed record RedeemReply(bool Fresh, bool Yours);
}
