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
        await failures.AttemptAsync(email, address);
        var account = await accounts.FindByEmailAsync(email);
        // The same work and the same answer for an unknown e-mail and a wrong password.
        var ok = hasher.Verify(password, account?.PasswordHash);
        if (!ok || account is null)
        {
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
        // Counted up front, so registrations sent side by side cannot all slip under a ceiling.
        await limiter.TakeAsync("Register: too many refused registrations from this address", (Limits.RegisterRefusalsPerAddress, refusedKey));
        try
        {
            await limiter.TakeAsync("Register: too many new accounts from this address", (Limits.RegistrationsPerAddress, madeKey));
        }
        catch (BackendException)
        {
            await limiter.UndoAsync(refusedKey);
            throw;
        }
        string id;
        try
        {
            id = await accounts.CreateEmailAccountAsync(email, username, hasher.Hash(password), displayName);
        }
        catch (BackendException taken) when (taken.Status == StatusCodes.Status409Conflict)
        {
            // Registration must say an address is taken; counting these slows anyone probing for them.
            await limiter.UndoAsync(madeKey);
            throw;
        }
        catch
        {
            await limiter.UndoAsync(refusedKey, madeKey);
            throw;
        }
        await limiter.UndoAsync(refusedKey);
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
        var counted = false;
        // Counted before the account is made, so guests made side by side cannot all slip under the ceiling.
        Func<Task>? beforeCreate = address is null ? null : async () =>
        {
            await limiter.TakeAsync("Login: too many new guest accounts from this address", (Limits.GuestAccountsPerAddress, guestKey));
            counted = true;
        };
        (string AccountId, bool Created)? found;
        try
        {
            found = await accounts.FindOrCreateAsync(kind, key, create, beforeCreate);
        }
        catch (Exception) when (counted)
        {
            await limiter.UndoAsync(guestKey);
            throw;
        }
        if (counted && found is { Created: false })
        {
            // Another sign-in with the same id made the account a moment before.
            await limiter.UndoAsync(guestKey);
        }
        if (found is null)
        {
            throw new BackendException(StatusCodes.Status404NotFound, "Account not found", "Account: no account for this id; sign in with create account to make one.");
        }
        return await SessionFor(found.Value.AccountId, found.Value.Created);
    }

    private async Task<LoginResult> SessionFor(string accountId, bool created)
    {
        var (ticket, expires) = await sessions.CreateAsync(accountId);
        return new LoginResult(accountId, ticket, created, expires.ToString("O"));
    }
}
