namespace Stumpora.Server.Backend.Store;

/// <summary>What the store signs: which product, which transaction, when.</summary>
public sealed record ReceiptPayload(string? ProductId, string? TransactionId, string? PurchasedAt);
