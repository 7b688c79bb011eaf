namespace Stumpora.Server.Backend.Wire;

/// <summary>A completed store purchase: the store's signed receipt, and optionally the transaction and product it should name.</summary>
public sealed record RedeemRequest(string? TransactionId, string? ProductId, string? Receipt);
