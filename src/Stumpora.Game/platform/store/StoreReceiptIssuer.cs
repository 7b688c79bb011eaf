/*
 * Posts the product id to the store and, in a continuation given to the queue, calls done once
 * with the receipt or with null on failure.
 */
using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Platform.Store;

/// <summary>Purchases at the store stand-in of our services (POST store/purchase), which signs each receipt.</summary>
public sealed class StoreReceiptIssuer(HttpClient http, Uri storeAddress, MainLoopQueue queue, Log? log = null) : IReceiptIssuer
{
    private readonly JsonTransport _transport = new(http, storeAddress);

    public void Purchase(string productId, Action<IssuedReceipt?> done) =>
        queue.Continue(_transport.SendAsync<IssuedReceipt>(HttpMethod.Post, "purchase", new { productId }, null, CancellationToken.None), task =>
        {
            // The completion test comes first because GetResult throws for a faulted or cancelled
            // task.
            if (task.IsCompletedSuccessfully && task.GetAwaiter().GetResult() is { Success: true, Value: { } receipt })
            {
                done(receipt);
                return;
            }
            var report = task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult().ErrorReport : "Network: the request failed.";
            log?.Warning($"The store did not complete the purchase of {productId}: {report}");
            // PurchasingService turns null into a PurchasingUnavailable failure; without this call
            // the listener would hear nothing.
            done(null);
        });
}
