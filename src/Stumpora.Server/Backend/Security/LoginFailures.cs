namespace Stumpora.Server.Backend.Security;

/// <summary>
/// Password sign-ins, counted per account and address, per address, and per account across all
/// addresses with a much higher ceiling: a stranger guessing at someone's password locks out their
/// own address, not the owner. Each attempt is counted before the password is checked, so attempts
/// sent side by side cannot all slip under a ceiling; a success takes its count back.
/// </summary>
public sealed class LoginFailures(RateLimiter limiter, RateLimitOptions limits)
{
    /// <summary>Counts the attempt, narrowest key first, or refuses it with 429.</summary>
    public Task AttemptAsync(string account, string address) =>
        limiter.TakeAsync("Login: too many failed sign-ins",
            (limits.LoginFailuresPerAccountAndAddress, PairKey(account, address)),
            (limits.LoginFailuresPerAddress, AddressKey(address)),
            (limits.LoginFailuresPerAccount, AccountKey(account)));

    /// <summary>The owner got in from here: this attempt was no failure, and their earlier typos stop counting.</summary>
    public async Task SucceededAsync(string account, string address)
    {
        await limiter.ClearAsync(PairKey(account, address));
        await limiter.UndoAsync(AddressKey(address), AccountKey(account));
    }

    private static string PairKey(string account, string address) => "login-failed:pair:" + account + "|" + address;

    private static string AddressKey(string address) => "login-failed:address:" + address;

    private static string AccountKey(string account) => "login-failed:account:" + account;
}
