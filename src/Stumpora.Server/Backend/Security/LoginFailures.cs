namespace Stumpora.Server.Backend.Security;

/// <summary>
/// Failed password sign-ins, counted per account and address, per address, and per account across
/// all addresses with a much higher ceiling: a stranger guessing at someone's password locks out
/// their own address, not the owner.
/// </summary>
public sealed class LoginFailures(RateLimiter limiter, RateLimitOptions limits)
{
    public Task RefuseIfBlockedAsync(string account, string address) =>
        limiter.RefuseIfFullAsync("Login: too many failed sign-ins",
            (limits.LoginFailuresPerAccountAndAddress, PairKey(account, address)),
            (limits.LoginFailuresPerAddress, "login-failed:address:" + address),
            (limits.LoginFailuresPerAccount, "login-failed:account:" + account));

    public Task FailedAsync(string account, string address) =>
        limiter.HitAsync(
            (limits.LoginFailuresPerAccountAndAddress, PairKey(account, address)),
            (limits.LoginFailuresPerAddress, "login-failed:address:" + address),
            (limits.LoginFailuresPerAccount, "login-failed:account:" + account));

    /// <summary>The owner got in from here: their own earlier typos stop counting.</summary>
    public async Task SucceededAsync(string account, string address) => await limiter.ClearAsync(PairKey(account, address));

    private static string PairKey(string account, string address) => "login-failed:pair:" + account + "|" + address;
}
