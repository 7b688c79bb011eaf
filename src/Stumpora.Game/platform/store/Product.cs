namespace Stumpora.Game.Platform.Store;

/// <summary>A product of the purchasing service, with the receipt of its last purchase.</summary>
public sealed class Product(string id, string price)
{
    public string Id { get; } = id;

    /// <summary>The store-specific identifier (ours is the same).</summary>
    public string StoreSpecificId => Id;

    public string Price { get; } = price;

    public bool AvailableToPurchase { get; internal set; } = true;

    /// <summary>The transaction of the last completed purchase, and its receipt text.</summary>
    public string? TransactionId { get; internal set; }

    public string? Receipt { get; internal set; }
}
