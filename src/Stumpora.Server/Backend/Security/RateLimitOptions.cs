namespace Stumpora.Server.Backend.Security;

/// <summary>
/// The ceilings of the "Backend:Limits" section. Each is far above what an honest player reaches,
/// and each counts per address or per account, so whoever trips one slows only themselves.
/// </summary>
public sealed class RateLimitOptions
{
    private static readonly TimeSpan Quarter = TimeSpan.FromMinutes(15);
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// <summary>Wrong passwords for one account from one address.</summary>
    public RateLimit LoginFailuresPerAccountAndAddress { get; set; } = new(5, Quarter);

    /// <summary>Wrong passwords from one address, whatever the account.</summary>
    public RateLimit LoginFailuresPerAddress { get; set; } = new(30, Quarter);

    /// <summary>Wrong passwords for one account from all addresses together.</summary>
    public RateLimit LoginFailuresPerAccount { get; set; } = new(200, Quarter);

    /// <summary>Registrations refused because the e-mail or user name is taken.</summary>
    public RateLimit RegisterRefusalsPerAddress { get; set; } = new(10, Quarter);

    public RateLimit RegistrationsPerAddress { get; set; } = new(30, Hour);

    public RateLimit GuestAccountsPerAddress { get; set; } = new(50, Hour);

    public RateLimit AnalyticsEventsPerAccount { get; set; } = new(1000, Hour);

    public RateLimit AnalyticsEventsPerAddress { get; set; } = new(20000, Hour);

    public RateLimit InvitationsPerAccount { get; set; } = new(60, Hour);

    public RateLimit InvitationsPerAddress { get; set; } = new(600, Hour);

    /// <summary>Invitations from one sender to one receiver.</summary>
    public RateLimit InvitationsPerReceiver { get; set; } = new(10, Hour);

    public RateLimit ReplayUploadsPerAccount { get; set; } = new(60, Hour);

    public RateLimit ReplayUploadsPerAddress { get; set; } = new(600, Hour);

    /// <summary>Records fetched by code from one address (anyone may fetch, so this bounds code guessing).</summary>
    public RateLimit ReplayFetchesPerAddress { get; set; } = new(600, Hour);
}
