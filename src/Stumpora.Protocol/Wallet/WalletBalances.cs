namespace Stumpora.Protocol.Wallet;

/// <summary>A player's coins, lives, owned powers and match statistics, as the back-end vouches for them.</summary>
public sealed record WalletBalances(int Coins, int Lives, int PlusOne, int Boomerang, int Shield, int Wins, int Matches)
{
    public const int MaxLives = 5;

    /// <summary>A new account: 200 coins, 5 lives, 5 of each power, no matches.</summary>
    public static readonly WalletBalances NewAccount = new(200, MaxLives, 5, 5, 5, 0, 0);

    /// <summary>The balances after <paramref name="change"/>; null when one would go below 0 or lives above the most.</summary>
    public WalletBalances? After(WalletChange change)
    {
        var next = new WalletBalances(Coins + change.Coins, Lives + change.Lives, PlusOne + change.PlusOne, Boomerang + change.Boomerang,
            Shield + change.Shield, Wins + change.Wins, Matches + change.Matches);
        return next.Coins < 0 || next.Lives is < 0 or > MaxLives || next.PlusOne < 0 || next.Boomerang < 0 || next.Shield < 0 || next.Wins < 0 || next.Matches < 0
            ? null
            : next;
    }
}
