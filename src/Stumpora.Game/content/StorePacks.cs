using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Content;

/// <summary>One pack of the store: what it grants and what the shop shows.</summary>
public sealed record StorePack(BuyType Type, string ProductId, string Title, int Coins, int Powers, string Price);

/// <summary>The thirteen consumable packs, in the order of <see cref="BuyType"/>.</summary>
public static class StorePacks
{
    public static readonly IReadOnlyList<StorePack> All =
    [
        Pack(BuyType.coinsPack1, "com.stumpora.coins1", "Pouch of Coins", "$0.99"),
        Pack(BuyType.coinsPack2, "com.stumpora.coins2", "Bag of Coins", "$1.99"),
        Pack(BuyType.coinsPack3, "com.stumpora.coins3", "Sack of Coins", "$2.99"),
        Pack(BuyType.coinsPack4, "com.stumpora.coins4", "Chest of Coins", "$4.99"),
        Pack(BuyType.coinsPack5, "com.stumpora.coins5", "Vault of Coins", "$7.99"),
        Pack(BuyType.coinsPack6, "com.stumpora.coins6", "Treasury", "$9.99"),
        Pack(BuyType.strengthPack1, "com.stumpora.strength1", "Strength x1", "$0.99"),
        Pack(BuyType.strengthPack2, "com.stumpora.strength2", "Strength x2", "$1.79"),
        Pack(BuyType.strengthPack3, "com.stumpora.strength3", "Strength x3", "$2.49"),
        Pack(BuyType.dealPack1, "com.stumpora.deal1", "Starter Deal", "$1.49"),
        Pack(BuyType.dealPack2, "com.stumpora.deal2", "Pro Deal", "$2.99"),
        Pack(BuyType.dealPack3, "com.stumpora.deal3", "Champion Deal", "$5.99"),
        Pack(BuyType.dealPack4, "com.stumpora.deal4", "Legend Deal", "$11.99"),
    ];

    public static StorePack? ByProductId(string productId) => All.FirstOrDefault(p => p.ProductId == productId);

    // The grants are the ones the back-end books for a redeemed receipt, written once for both.
    private static StorePack Pack(BuyType type, string productId, string title, string price)
    {
        var (coins, powers) = StoreGrants.Pack(productId) ?? throw new InvalidDataException($"No grant for \"{productId}\".");
        return new StorePack(type, productId, title, coins, powers, price);
    }

    /// <summary>The grant number of a pack: its kind plus one.</summary>
    public static int GrantNumber(BuyType type) => (int)type + 1;
}
