namespace Stumpora.Protocol.Wallet;

/// <summary>What one booking adds to a player's balances (negative to take away).</summary>
public sealed record WalletChange(int Coins = 0, int Lives = 0, int PlusOne = 0, int Boomerang = 0, int Shield = 0, int Wins = 0, int Matches = 0)
{
    public static readonly WalletChange None = new();

    public bool IsNone => this == None;

    /// <summary>True when nothing goes up: a change the player can only lose by.</summary>
    public bool OnlyTakes => Coins <= 0 && Lives <= 0 && PlusOne <= 0 && Boomerang <= 0 && Shield <= 0 && Wins <= 0 && Matches >= 0;
}
