namespace Stumpora.Server.Backend.Wire;

/// <summary>A completed store purchase: its transaction and product.</summary>
public sealed record RedeemRequest(string? TransactionId, string? ProductId);
