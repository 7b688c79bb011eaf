using Stumpora.Server.Backend.Purchases;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>The store's receipt check.</summary>
public static class PurchaseEndpoints
{
    public static void Map(IEndpointRouteBuilder api) =>
        api.Post<RedeemRequest, RedeemResult>("/purchases/redeem", true, async (call, r) =>
        {
            var (fresh, yours) = await call.Service<ReceiptStore>().RedeemAsync(call.AccountId,
                InputRules.Id("TransactionId", r.TransactionId), InputRules.Id("ProductId", r.ProductId));
            return new RedeemResult(fresh, yours);
        });
}
