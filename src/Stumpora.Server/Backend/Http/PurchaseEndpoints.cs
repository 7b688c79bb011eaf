/*
 * Redeems a store receipt for the signed-in account. ReceiptVerifier yields the transaction and
 * product, and ReceiptStore books them and reports the outcome.
 */
using Stumpora.Server.Backend.Purchases;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Store;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>The store's receipt check: only what the store signed, for a product of the catalogue, once.</summary>
public static class PurchaseEndpoints
{
    public static void Map(IEndpointRouteBuilder api) =>
        api.Post<RedeemRequest, RedeemResult>("/purchases/redeem", true, async (call, r) =>
        {
            var (transaction, product) = call.Service<ReceiptVerifier>().Verify(r.Receipt);
            // The ids in the request are optional and serve as a cross-check: null is skipped, a
            // mismatch is refused.
            if ((r.TransactionId is not null && r.TransactionId != transaction) || (r.ProductId is not null && r.ProductId != product))
            {
                throw BackendException.Invalid("Invalid receipt", "Receipt: it is for another transaction or product than the one named.");
            }
            // The ids booked come from the verified receipt, never from the request's own fields.
            var (fresh, yours) = await call.Service<ReceiptStore>().RedeemAsync(call.AccountId,
                InputRules.Id("TransactionId", transaction), InputRules.Id("ProductId", product));
            return new RedeemResult(fresh, yours);
        });
}
