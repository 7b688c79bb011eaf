/*
 * Tells the store listener's OnPurchaseFailed why a purchase did not complete.
 */
namespace Stumpora.Game.Platform.Store;

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ProductUnavailable,
    UserCancelled,
    ExistingPurchasePending,
}
