namespace Stumpora.Server.Backend.Wire;

/// <summary>A purchase at the store stand-in.</summary>
public sealed record StorePurchaseRequest(string? ProductId);
