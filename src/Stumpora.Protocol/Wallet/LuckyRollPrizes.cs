/*
 * Looks up the wallet change for a lucky-roll outcome id in one fixed switch.
 */
namespace Stumpora.Protocol.Wallet;

/// <summary>What each lucky-roll outcome ("1" to "17") grants; the game shows it and the back-end books no other.</summary>
public static class LuckyRollPrizes
{
    /// <summary>
    /// Null means the id is unknown (null, "0", "01" or "18"), while "5" is a valid outcome that
    /// returns WalletChange.None. Callers must keep the two apart: one is to be refused, the other
    /// grants nothing.
    /// </summary>
    public static WalletChange? Of(string? id) => id switch
    {
        "1" => Coins(100),
        "2" => Coins(250),
        "3" => Coins(500),
        "4" => Coins(750),
        "5" => WalletChange.None,
        "6" => Coins(1500),
        "7" => Coins(2500),
        "8" => Coins(5000),
        "9" => new(PlusOne: 1),
        "10" => new(Shield: 1),
        "11" => new(Boomerang: 1),
        "12" => new(PlusOne: 1, Shield: 1, Boomerang: 1),
        "13" => new(PlusOne: 1, Boomerang: 1),
        "14" => new(PlusOne: 1, Shield: 1),
        "15" => new(Coins: 100, Shield: 1),
        "16" => new(Coins: 500, Boomerang: 1),
        "17" => new(Coins: 1000, PlusOne: 1),
        _ => null,
    };

    private static WalletChange Coins(int coins) => new(Coins: coins);
}
