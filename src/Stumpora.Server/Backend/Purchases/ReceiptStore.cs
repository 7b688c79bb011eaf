using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Purchases;

/// <summary>
/// Every store receipt the back-end has redeemed, keyed by its transaction: a transaction grants
/// once per database, whoever presents it.
/// </summary>
public sealed class ReceiptStore(Database database, TimeProvider clock)
{
    /// <summary>
    /// Records the receipt for the account. Fresh only the first time the transaction is seen;
    /// after that, whether this account is the one that redeemed it.
    /// </summary>
    public Task<(bool Fresh, bool Yours)> RedeemAsync(string accountId, string transactionId, string productId) =>
        database.WriteAsync(async (c, t) =>
        {
            var inserted = await Sql.ExecuteAsync(c, t,
                "INSERT INTO purchase_receipts (transaction_id, account_id, product_id, redeemed_ms) VALUES (@t, @a, @p, @now) " +
                "ON CONFLICT (transaction_id) DO NOTHING",
                ("@t", transactionId), ("@a", accountId), ("@p", productId), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds())) == 1;
            if (inserted)
            {
                return (true, true);
            }
            var owner = await Sql.ScalarAsync(c, t, "SELECT account_id FROM purchase_receipts WHERE transaction_id = @t", ("@t", transactionId));
            return (false, owner is string id && id == accountId);
        });
}
