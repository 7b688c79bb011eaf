namespace Stumpora.Game.Platform.Store;

/// <summary>Redeems a purchase's receipt: fresh the first time a transaction is seen, and whose it was after.</summary>
public interface IReceiptCheck
{
    /// <summary>Asks whether the receipt may grant its pack; <paramref name="done"/> runs on the main loop.</summary>
    void Redeem(string productId, string transactionId, string receipt, Action<ReceiptAnswer> done);
}
