using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Backend;

/// <summary>Settings of the back-end, read from the "Backend" section and the --db option.</summary>
public sealed class BackendOptions
{
    /// <summary>"sqlite:PATH" or "postgres:CONNECTION"; empty means backend.db in the data folder.</summary>
    public string Database { get; set; } = "";

    /// <summary>Where the default database lives; empty means STUMPORA_HOME/data or the user's data folder.</summary>
    public string DataDirectory { get; set; } = "";

    public int PasswordIterations { get; set; } = PasswordHasher.RecommendedIterations;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan SocialTokenLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>The wallet's brakes (section "Backend:Wallet").</summary>
    public Wallet.WalletOptions Wallet { get; set; } = new();

    /// <summary>The rate limits (section "Backend:Limits").</summary>
    public RateLimitOptions Limits { get; set; } = new();

    public int MaxBodyBytes { get; set; } = 64 * 1024;

    public int MaxDataKeys { get; set; } = 50;

    public int MaxDataKeyLength { get; set; } = 64;

    public int MaxDataValueBytes { get; set; } = 16 * 1024;

    public int MaxLeaderboardPage { get; set; } = 100;

    /// <summary>
    /// StackExchange.Redis connection string of the store every process of a cluster shares (rate
    /// counters, leaderboard ranks); empty keeps them in this process, for a back-end of one process.
    /// </summary>
    public string Redis { get; set; } = "";

    /// <summary>Prefix of every Redis key this back-end writes, so several deployments can share one Redis.</summary>
    public string RedisPrefix { get; set; } = "stumpora:";

    /// <summary>How often a waiting push call looks for invitations a wake-up did not announce.</summary>
    public TimeSpan PushRecheckInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The title id that social sign-ins must name.</summary>
    public string TitleId { get; set; } = "stumpora";

    /// <summary>Key for setting title data; empty turns that call off.</summary>
    public string AdminKey { get; set; } = "";
}
