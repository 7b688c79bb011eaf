namespace Stumpora.Game.Content;

/// <summary>One pack of the store: what it grants and what the shop shows.</summary>
public sealed record StorePack(BuyType Type, string ProductId, string Title, int Coins, int Powers, string Price);

/// <summary>The thirteen consumable packs, in the order of <see cref="BuyType"/>.</summary>
public static class StorePacks
{
    public static readonly IReadOnlyList<StorePack> All =
    [
        new(BuyType.coinsPack1, "com.stumpora.coins1", "Pouch of Coins", 12000, 0, "$0.99"),
        new(BuyType.coinsPack2, "com.stumpora.coins2", "Bag of Coins", 25000, 0, "$1.99"),
        new(BuyType.coinsPack3, "com.stumpora.coins3", "Sack of Coins", 40000, 0, "$2.99"),
        new(BuyType.coinsPack4, "com.stumpora.coins4", "Chest of Coins", 75000, 0, "$4.99"),
        new(BuyType.coinsPack5, "com.stumpora.coins5", "Vault of Coins", 120000, 0, "$7.99"),
        new(BuyType.coinsPack6, "com.stumpora.coins6", "Treasury", 175000, 0, "$9.99"),
        new(BuyType.strengthPack1, "com.stumpora.strength1", "Strength x1", 0, 1, "$0.99"),
        new(BuyType.strengthPack2, "com.stumpora.strength2", "Strength x2", 0, 2, "$1.79"),
        new(BuyType.strengthPack3, "com.stumpora.strength3", "Strength x3", 0, 3, "$2.49"),
        new(BuyType.dealPack1, "com.stumpora.deal1", "Starter Deal", 10000, 1, "$1.49"),
        new(BuyType.dealPack2, "com.stumpora.deal2", "Pro Deal", 20000, 2, "$2.99"),
        new(BuyType.dealPack3, "com.stumpora.deal3", "Champion Deal", 60000, 3, "$5.99"),
        new(BuyType.dealPack4, "com.stumpora.deal4", "Legend Deal", 150000, 4, "$11.99"),
    ];

    public static StorePack? ByProductId(string productId) => All.FirstOrDefault(p => p.ProductId == productId);

    /// <summary>The grant number of a pack: its kind plus one.</summary>
    public static int GrantNumber(BuyType type) => (int)type + 1;
}
