using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Social;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Accounts;

/// <summary>Every way to sign in and to register; each success makes a new session ticket.</summary>
public sealed class LoginService(AccountStore accounts, SessionStore sessions, SocialStore social, PasswordHasher hasher,
    LoginFailures failures, RateLimiter limiter, BackendOptions options)
{
    private RateLimitOptions Limits => options.Limits;

    public async Task<LoginResult> EmailAsync(EmailLoginRequest request, string address)
    {
        var email = InputRules.Email(request.Email);
        var password = request.Password ?? "";
        await failures.RefuseIfBlockedAsync(email, address);
        var account = await accounts.FindByEmailAsync(email);
        // The same work and the same answer for an unknown e-mail and a wrong password.
        var ok = hasher.Verify(password, account?.PasswordHash);
        if (!ok || account is null)
        {
            await failures.FailedAsync(email, address);
            throw BackendException.NotAuthorized("Email or password: the e-mail address or the password is wrong.");
        }
        await failures.SucceededAsync(email, address);
        return await SessionFor(account.Value.AccountId, false);
    }

    public async Task<LoginResult> RegisterAsync(RegisterRequest request, string address)
    {
        var email = InputRules.Email(request.Email);
        var password = InputRules.Password(request.Password);
        var username = InputRules.Username(request.Username);
        var displayName = request.DisplayName is null ? null : InputRules.DisplayName(request.DisplayName);
        var refusedKey = "register-refused:" + address;
        var madeKey = "register-made:" + address;
        await limiter.RefuseIfFullAsync("Register: too many refused registrations from this address", (Limits.RegisterRefusalsPerAddress, refusedKey));
        await limiter.RefuseIfFullAsync("Register: too many new accounts from this address", (Limits.RegistrationsPerAddress, madeKey));
        string id;
        try
        {
            id = await accounts.CreateEmailAccountAsync(email, username, hasher.Hash(password), displayName);
        }
        catch (BackendException taken) when (taken.Status == StatusCodes.Status409Conflict)
        {
            // Registration must say an address is taken; counting these slows anyone probing for them.
            await limiter.HitAsync((Limits.RegisterRefusalsPerAddress, refusedKey));
            throw;
        }
        await limiter.HitAsync((Limits.RegistrationsPerAddress, madeKey));
        return await SessionFor(id, true);
    }

    public async Task<LoginResult> CustomIdAsync(CustomIdLoginRequest request, string address) =>
        await KeyedAsync(AccountStore.KeyKind.CustomId, InputRules.Id("CustomId", request.CustomId), request.CreateAccount, address);

    public async Task<LoginResult> DeviceIdAsync(DeviceIdLoginRequest request, string address) =>
        await KeyedAsync(AccountStore.KeyKind.DeviceId, InputRules.Id("DeviceId", request.DeviceId), request.CreateAccount, address);

    /// <summary>The token is checked with the social network; its user, not anything the client says, picks the account.</summary>
    public async Task<LoginResult> SocialAsync(SocialLoginRequest request)
    {
        if (!string.Equals(request.TitleId, options.TitleId, StringComparison.Ordinal))
        {
            throw BackendException.Invalid("Invalid title", "TitleId: this back-end does not serve that title.");
        }
        var token = await social.VerifyAsync(request.AccessToken)
            ?? throw BackendException.NotAuthorized("AccessToken: the social network does not know this token, or it has ended.");
        return await KeyedAsync(AccountStore.KeyKind.SocialUser, token.UserId, request.CreateAccount, null);
    }

    /// <summary>With an address, a new account counts against that address's guest accounts (a returning one does not).</summary>
    private async Task<LoginResult> KeyedAsync(AccountStore.KeyKind kind, string key, bool create, string? address)
    {
        var guestKey = "guest-made:" + address;
        Func<Task>? beforeCreate = address is null ? null
            : () => limiter.RefuseIfFullAsync("Login: too many new guest accounts from this address", (Limits.GuestAccountsPerAddress, guestKey));
        var found = await accounts.FindOrCreateAsync(kind, key, create, beforeCreate)
            ?? throw new BackendException(StatusCodes.Status404NotFound, "Account not found", "Account: no account for this id; sign in with create account to make one.");
        if (found.Created && address is not null)
        {
            await limiter.HitAsync((Limits.GuestAccountsPerAddress, guestKey));
        }
        return await SessionFor(found.AccountId, found.Created);
    }

    private async Task<LoginResult> SessionFor(string accountId, bool created)
    {
        var (ticket, expires) = await sessions.CreateAsync(accountId);
        return new LoginResult(accountId, ticket, created, expires.ToString("O"));
    }
}
