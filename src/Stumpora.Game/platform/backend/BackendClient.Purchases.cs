namespace Stumpora.Game.Platform.Backend;

/// <summary>The store's receipt check.</summary>
public sealed partial class BackendClient
{
    /// <summary>Redeems a store transaction; the value is true only the first time the back-end sees it.</summary>
    public async Task<BackendResult<bool>> RedeemPurchaseAsync(string transactionId, string productId, CancellationToken cancellationToken = default)
    {
        var result = await Post<RedeemReply>("purchases/redeem", new { transactionId, productId }, cancellationToken);
        return result is { Success: true, Value: { } reply }
            ? BackendResult<bool>.Ok(reply.Fresh, result.Status)
            : BackendResult<bool>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));
    }

    private sealed record RedeemReply(bool Fresh);
}
