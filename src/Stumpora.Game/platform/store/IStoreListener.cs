namespace Stumpora.Game.Platform.Store;

/// <summary>Whether a processed purchase is finished or waits for the game to confirm it later.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>What the purchasing service tells the game.</summary>
public interface IStoreListener
{
    void OnInitialized(PurchasingService controller);

    void OnInitializeFailed(string reason);

    PurchaseProcessingResult ProcessPurchase(Product product);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}
