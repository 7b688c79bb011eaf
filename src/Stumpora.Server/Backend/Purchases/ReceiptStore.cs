using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Purchases;

/// <summary>
/// Every store receipt the back-end has redeemed, keyed by its transaction: a transaction grants
/// once per database, whoever presents it.
/// </summary>
public sealed class ReceiptStore(Database database, TimeProvider clock)
{
    /// <summary>Records the receipt for the account; true only the first time the transaction is seen.</summary>
    public Task<bool> RedeemAsync(string accountId, string transactionId, string productId) =>
        database.WriteAsync(async (c, t) => await Sql.ExecuteAsync(c, t,
            "INSERT INTO purchase_receipts (transaction_id, account_id, product_id, redeemed_ms) VALUES (@t, @a, @p, @now) " +
            "ON CONFLICT (transaction_id) DO NOTHING",
            ("@t", transactionId), ("@a", accountId), ("@p", productId), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds())) == 1);
}
