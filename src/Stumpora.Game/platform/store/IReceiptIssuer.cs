namespace Stumpora.Game.Platform.Store;

/// <summary>The store's side of a confirmed purchase: it makes the transaction and its receipt.</summary>
public interface IReceiptIssuer
{
    /// <summary>Buys one of the product; <paramref name="done"/> runs on the main loop with the receipt, or null when the store did not complete it.</summary>
    void Purchase(string productId, Action<IssuedReceipt?> done);
}
