namespace Stumpora.Protocol.Wallet;

/// <summary>Why the coins, lives, powers or match statistics of a player changed; travels with every booking.</summary>
public enum WalletReason
{
    /// <summary>A match's entry: its coins, a life and one match more.</summary>
    Stake,

    /// <summary>A won (or drawn) match: its prize coins and one win more.</summary>
    Prize,

    /// <summary>A watched rewarded video.</summary>
    Reward,

    LuckyRoll,

    /// <summary>A store pack whose receipt the back-end redeemed.</summary>
    Purchase,

    /// <summary>A life back from the lives timer.</summary>
    LifeRefill,

    /// <summary>Powers spent in a match.</summary>
    PowerUse,

    /// <summary>The power a century gives in a match.</summary>
    CenturyReward,

    /// <summary>A match called off through nobody's fault (its room's server died): its stake given back.</summary>
    Refund,
}
