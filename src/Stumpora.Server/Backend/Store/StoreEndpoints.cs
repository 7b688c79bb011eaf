using Stumpora.Server.Backend.Wire;

using Stumpora.Server.Backend.Http;

namespace Stumpora.Server.Backend.Store;

/// <summary>
/// The store stand-in under /store: the platform store's side of a purchase. It charges nothing, as a
/// sandbox store does; what it adds is a receipt the back-end can check, so a pack is granted only
/// for a purchase the store made.
/// </summary>
public static class StoreEndpoints
{
    public static void Map(IEndpointRouteBuilder store) =>
        store.Post<StorePurchaseRequest, StorePurchaseResult>("/purchase", false, (call, r) =>
        {
            var (transaction, receipt) = call.Service<ReceiptSigner>().Issue(r.ProductId);
            return Task.FromResult(new StorePurchaseResult(transaction, r.ProductId!, receipt));
        })
        .Produces<ErrorReply>(StatusCodes.Status404NotFound);
}
