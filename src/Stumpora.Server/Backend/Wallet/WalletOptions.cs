using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>
/// The brakes on what the back-end books without a record to check it against (section
/// "Backend:Wallet"): each is far above what an honest player reaches and counts per account.
/// </summary>
public sealed class WalletOptions
{
    /// <summary>Coins of one watched rewarded video.</summary>
    public int VideoRewardCoins { get; set; } = 50;

    public RateLimit VideoRewardsPerAccount { get; set; } = new(120, TimeSpan.FromHours(1));

    public RateLimit LuckyRollsPerAccount { get; set; } = new(300, TimeSpan.FromHours(1));

    public RateLimit LifeRefillsPerAccount { get; set; } = new(60, TimeSpan.FromHours(1));

    /// <summary>Century rewards one match can give (a piece passes box 100 at most this often).</summary>
    public int CenturyRewardsPerMatch { get; set; } = 4;

    /// <summary>How long a stake stays open for its match's prize or rewards.</summary>
    public TimeSpan MatchLifetime { get; set; } = TimeSpan.FromHours(3);

    /// <summary>How long a prize claim of an online match waits for the room service's record.</summary>
    public TimeSpan RecordWait { get; set; } = TimeSpan.FromSeconds(10);
}
