using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Social;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Accounts;

/// <summary>Every way to sign in and to register; each success makes a new session ticket.</summary>
public sealed class LoginService(AccountStore accounts, SessionStore sessions, SocialStore social, PasswordHasher hasher, LoginThrottle throttle, BackendOptions options)
{
    private const string RegisterKey = "register";

    public async Task<LoginResult> EmailAsync(EmailLoginRequest request, string address)
    {
        var email = InputRules.Email(request.Email);
        var password = request.Password ?? "";
        if (throttle.IsBlocked(email, address))
        {
            throw new BackendException(StatusCodes.Status429TooManyRequests, "Too many attempts", "Login: too many failed sign-ins; wait a few minutes and try again.");
        }
        var account = await accounts.FindByEmailAsync(email);
        // The same work and the same answer for an unknown e-mail and a wrong password.
        var ok = hasher.Verify(password, account?.PasswordHash);
        if (!ok || account is null)
        {
            throttle.RecordFailure(email, address);
            throw BackendException.NotAuthorized("Email or password: the e-mail address or the password is wrong.");
        }
        throttle.RecordSuccess(email);
        return await SessionFor(account.Value.AccountId, false);
    }

    public async Task<LoginResult> RegisterAsync(RegisterRequest request, string address)
    {
        var email = InputRules.Email(request.Email);
        var password = InputRules.Password(request.Password);
        var username = InputRules.Username(request.Username);
        var displayName = request.DisplayName is null ? null : InputRules.DisplayName(request.DisplayName);
        if (throttle.IsBlocked(RegisterKey, address))
        {
            throw new BackendException(StatusCodes.Status429TooManyRequests, "Too many attempts", "Register: too many refused registrations; wait a few minutes and try again.");
        }
        string id;
        try
        {
            id = await accounts.CreateEmailAccountAsync(email, username, hasher.Hash(password), displayName);
        }
        catch (BackendException taken) when (taken.Status == StatusCodes.Status409Conflict)
        {
            // Registration must say an address is taken; counting these slows anyone probing for them.
            throttle.RecordFailure(RegisterKey, address);
            throw;
        }
        return await SessionFor(id, true);
    }

    public async Task<LoginResult> CustomIdAsync(CustomIdLoginRequest request) =>
        await KeyedAsync(AccountStore.KeyKind.CustomId, InputRules.Id("CustomId", request.CustomId), request.CreateAccount);

    public async Task<LoginResult> DeviceIdAsync(DeviceIdLoginRequest request) =>
        await KeyedAsync(AccountStore.KeyKind.DeviceId, InputRules.Id("DeviceId", request.DeviceId), request.CreateAccount);

    /// <summary>The token is checked with the social network; its user, not anything the client says, picks the account.</summary>
    public async Task<LoginResult> SocialAsync(SocialLoginRequest request)
    {
        if (!string.Equals(request.TitleId, options.TitleId, StringComparison.Ordinal))
        {
            throw BackendException.Invalid("Invalid title", "TitleId: this back-end does not serve that title.");
        }
        var token = await social.VerifyAsync(request.AccessToken)
            ?? throw BackendException.NotAuthorized("AccessToken: the social network does not know this token, or it has ended.");
        return await KeyedAsync(AccountStore.KeyKind.SocialUser, token.UserId, request.CreateAccount);
    }

    private async Task<LoginResult> KeyedAsync(AccountStore.KeyKind kind, string key, bool create)
    {
        var found = await accounts.FindOrCreateAsync(kind, key, create)
            ?? throw new BackendException(StatusCodes.Status404NotFound, "Account not found", "Account: no account for this id; sign in with create account to make one.");
        return await SessionFor(found.AccountId, found.Created);
    }

    private async Task<LoginResult> SessionFor(string accountId, bool created)
    {
        var (ticket, expires) = await sessions.CreateAsync(accountId);
        return new LoginResult(accountId, ticket, created, expires.ToString("O"));
    }
}
