namespace Stumpora.Game.Platform.Store;

/// <summary>The receipt check while no back-end is wired: each transaction grants once in this run.</summary>
public sealed class LocalReceiptLedger : IReceiptCheck
{
    private readonly HashSet<string> _seen = [];

    public void Redeem(string productId, string transactionId, string receipt, Action<ReceiptAnswer> done) =>
        done(_seen.Add(transactionId) ? ReceiptAnswer.Fresh : ReceiptAnswer.RedeemedByYou);
}
