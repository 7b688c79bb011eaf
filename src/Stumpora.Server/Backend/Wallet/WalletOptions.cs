using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>
/// The brakes on what the back-end books without a record to check it against (section
/// "Backend:Wallet"): each is far above what an honest player reaches and counts per account.
/// </summary>
public sealed class WalletOptions
{
    /// <summary>The entry coins of the game's match types: the only stakes whose matches pay a prize.</summary>
    public int[] MatchEntries { get; set; } = [100, 250, 1000, 5000, 12500, 50000];

    /// <summary>
    /// The shortest match against the computer: its prize is not booked sooner after its stake (a
    /// match of the fewest balls, the die's and the pieces' animations and the power windows take longer).
    /// </summary>
    public TimeSpan MinComputerMatch { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Coins of one watched rewarded video.</summary>
    public int VideoRewardCoins { get; set; } = 50;

    public RateLimit VideoRewardsPerAccount { get; set; } = new(120, TimeSpan.FromHours(1));

    public RateLimit LuckyRollsPerAccount { get; set; } = new(300, TimeSpan.FromHours(1));

    /// <summary>Refills: one a period, the catch-up after a pause and a new day's fill stay far below this.</summary>
    public RateLimit LifeRefillsPerAccount { get; set; } = new(20, TimeSpan.FromHours(1));

    /// <summary>Century rewards one match can give (a piece passes box 100 at most this often).</summary>
    public int CenturyRewardsPerMatch { get; set; } = 4;

    /// <summary>How long a stake stays open for its match's prize or rewards.</summary>
    public TimeSpan MatchLifetime { get; set; } = TimeSpan.FromHours(3);

    /// <summary>
    /// A prize of a match against the computer needs the match's record, checked by playing it again.
    /// Off, the prize is bounded by its stake alone (a server without the game's checker, tests of other things).
    /// </summary>
    public bool VouchComputerPrizes { get; set; } = true;

    /// <summary>
    /// The game's executable that checks the prize of a match against the computer ("" finds it
    /// beside the server's own files, as when the game embeds the services; a .dll runs under dotnet).
    /// </summary>
    public string PrizeChecker { get; set; } = "";

    /// <summary>Checks that run at once; more wait (up to the timeout) so a burst of claims cannot take the machine.</summary>
    public int PrizeChecksAtOnce { get; set; } = 2;

    /// <summary>The longest one check may take, waiting for a slot included.</summary>
    public TimeSpan PrizeCheckTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Each check plays a whole match: a player claims far fewer prizes than this.</summary>
    public RateLimit PrizeChecksPerAccount { get; set; } = new(30, TimeSpan.FromHours(1));

    /// <summary>Roll keys of matches against the computer: a match takes at most a few hundred.</summary>
    public RateLimit DiceKeysPerAccount { get; set; } = new(3000, TimeSpan.FromHours(1));

    /// <summary>How long a prize claim of an online match waits for the room service's record.</summary>
    public TimeSpan RecordWait { get; set; } = TimeSpan.FromSeconds(10);
}
