namespace Stumpora.Server.Backend.Wire;

/// <summary>Whether the receipt was new (its pack may be granted) or already redeemed.</summary>
public sealed record RedeemResult(bool Fresh);
