namespace Stumpora.Protocol.Wallet;

/// <summary>What each store product grants: coins, and a number of each of the three powers.</summary>
public static class StoreGrants
{
    private static readonly Dictionary<string, (int Coins, int Powers)> Packs = new(StringComparer.Ordinal)
    {
        ["com.stumpora.coins1"] = (12000, 0),
        ["com.stumpora.coins2"] = (25000, 0),
        ["com.stumpora.coins3"] = (40000, 0),
        ["com.stumpora.coins4"] = (75000, 0),
        ["com.stumpora.coins5"] = (120000, 0),
        ["com.stumpora.coins6"] = (175000, 0),
        ["com.stumpora.strength1"] = (0, 1),
        ["com.stumpora.strength2"] = (0, 2),
        ["com.stumpora.strength3"] = (0, 3),
        ["com.stumpora.deal1"] = (10000, 1),
        ["com.stumpora.deal2"] = (20000, 2),
        ["com.stumpora.deal3"] = (60000, 3),
        ["com.stumpora.deal4"] = (150000, 4),
    };

    public static (int Coins, int Powers)? Pack(string productId) => Packs.TryGetValue(productId, out var pack) ? pack : null;

    /// <summary>The booking of one pack, or null for a product the store does not sell.</summary>
    public static WalletChange? Of(string? productId) =>
        productId is not null && Pack(productId) is { } p ? new WalletChange(Coins: p.Coins, PlusOne: p.Powers, Boomerang: p.Powers, Shield: p.Powers) : null;
}
