namespace Stumpora.Game.Platform.Store;

/// <summary>The store of a run without services: unsigned receipts that only <see cref="LocalReceiptLedger"/> accepts.</summary>
public sealed class LocalReceiptIssuer : IReceiptIssuer
{
    public void Purchase(string productId, Action<IssuedReceipt?> done)
    {
        var transaction = "T" + Guid.NewGuid().ToString("N");
        done(new IssuedReceipt(transaction, productId,
            "{\"Store\":\"LocalStore\",\"TransactionID\":\"" + transaction + "\",\"ProductId\":\"" + productId + "\"}"));
    }
}
