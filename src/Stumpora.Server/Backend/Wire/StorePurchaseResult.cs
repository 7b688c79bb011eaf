namespace Stumpora.Server.Backend.Wire;

/// <summary>A completed purchase: its transaction and the store's signed receipt.</summary>
public sealed record StorePurchaseResult(string TransactionId, string ProductId, string Receipt);
