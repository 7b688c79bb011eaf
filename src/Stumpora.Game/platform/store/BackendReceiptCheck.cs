using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Platform.Store;

/// <summary>
/// The receipt check of a run with a back-end: the back-end records each transaction once per
/// database and says whether it is new. Without an answer nothing is granted, and the caller asks again.
/// </summary>
public sealed class BackendReceiptCheck(BackendClient backend, MainLoopQueue queue, Log? log = null) : IReceiptCheck
{
    public void Redeem(string productId, string transactionId, string receipt, Action<ReceiptAnswer> done) =>
        queue.Continue(backend.RedeemPurchaseAsync(transactionId, productId, receipt), task =>
        {
            if (task.IsCompletedSuccessfully && task.GetAwaiter().GetResult() is { Success: true } result)
            {
                done(result.Value);
                return;
            }
            if (task.IsCompletedSuccessfully && task.GetAwaiter().GetResult() is { Status: 400, ErrorMessage: "Invalid receipt" })
            {
                done(ReceiptAnswer.Refused);
                return;
            }
            var report = task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult().ErrorReport : "Network: the request failed.";
            log?.Warning($"Receipt {transactionId} for {productId} could not be redeemed yet: {report}");
            done(ReceiptAnswer.Unanswered);
        });
}
