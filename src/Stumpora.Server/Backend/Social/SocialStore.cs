/*
 * Signs users in against social_users and issues bearer tokens, of which social_tokens holds only
 * hashes. LoginAsync also registers: it validates the input, counts the attempt, looks the name
 * up, then creates the user or checks the password before it stores a token. VerifyAsync turns a
 * token back into its user until it expires or LogoutAsync deletes it. Each login adds a row, so a
 * user can hold several live tokens.
 */
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Social;

/// <summary>
/// The social network stand-in: its users, their sign-in and the access tokens it issues. The
/// back-end asks it about a token; a user id sent by a client is never taken on trust.
/// </summary>
public sealed class SocialStore(Database database, TimeProvider clock, BackendOptions options, PasswordHasher hasher, LoginFailures failures)
{
    /// <summary>
    /// Matched by exact case, so "Email" is an unknown permission.
    /// </summary>
    public static readonly IReadOnlySet<string> KnownPermissions = new HashSet<string>(StringComparer.Ordinal) { "public_profile", "email", "user_friends" };

    public sealed record TokenInfo(string UserId, string FirstName, IReadOnlyList<string> Permissions);

    public async Task<(string Token, string UserId, DateTimeOffset Expires)> LoginAsync(string? loginName, string? password, string? firstName, IReadOnlyList<string> permissions, string address)
    {
        // Trimming and lower-casing make " Anna " and "anna" one user, and one key for the failure
        // counts below.
        var name = InputRules.Username(loginName?.Trim().ToLowerInvariant());
        var secret = InputRules.Password(password);
        // Checked before the attempt is counted, so a bad permission list uses up no sign-in
        // allowance.
        var unknown = permissions.FirstOrDefault(p => !KnownPermissions.Contains(p));
        if (unknown is not null)
        {
            throw BackendException.Invalid("Invalid input parameters", $"Permissions: unknown permission \"{unknown}\".");
        }
        var key = "social:" + name;
        // Throws once a ceiling is passed, so a refused attempt costs neither a query nor a
        // password hash. The count stands unless SucceededAsync is reached.
        await failures.AttemptAsync(key, address);
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null, "SELECT user_id, password_hash FROM social_users WHERE login_name = @n",
            r => (r.GetString(0), r.GetString(1)), ("@n", name)));
        string userId;
        if (rows.Count == 0)
        {
            // The first name is used only for a new user; when blank, the login name as typed
            // takes its place.
            var first = InputRules.DisplayName(string.IsNullOrWhiteSpace(firstName) ? loginName : firstName);
            // Hashed before the write is queued, because the slow derivation would otherwise hold
            // up the shared writer.
            var hash = hasher.Hash(secret);
            userId = await database.WriteAsync(async (c, t) =>
            {
                // The lookup above ran outside this transaction, so two first logins with one name
                // can both get here. Writes without a partition run in order, so the second finds
                // the row and gets 409.
                if (await Sql.ScalarAsync(c, t, "SELECT 1 FROM social_users WHERE login_name = @n", ("@n", name)) is not null)
                {
                    throw new BackendException(StatusCodes.Status409Conflict, "Login name taken", "LoginName: this name is already in use.");
                }
                // Numeric ids, as the picture address expects of a social user id.
                var id = Convert.ToString(BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) % 9_000_000_000_000_000UL + 1_000_000_000_000_000UL, System.Globalization.CultureInfo.InvariantCulture);
                // The id lies from 10^15 up to just below 10^16, so it has sixteen digits.
                await Sql.ExecuteAsync(c, t, "INSERT INTO social_users (user_id, login_name, password_hash, first_name, created_ms) VALUES (@id, @n, @h, @f, @now)",
                    ("@id", id), ("@n", name), ("@h", hash), ("@f", first), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
                return id;
            });
            await failures.SucceededAsync(key, address);
        }
        else if (hasher.Verify(secret, rows[0].Item2))
        {
            await failures.SucceededAsync(key, address);
            userId = rows[0].Item1;
        }
        else
        {
            // The attempt counted above is left standing, which is what makes it a failure.
            throw BackendException.NotAuthorized("Login: wrong login name or password.");
        }
        var token = Tickets.NewSecret();
        var expires = clock.GetUtcNow() + options.SocialTokenLifetime;
        // The comma can separate permissions because no known name contains one; VerifyAsync
        // splits on it again. The token itself leaves only through the return value.
        await database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO social_tokens (token_hash, user_id, permissions, expires_ms) VALUES (@h, @u, @p, @e)",
            ("@h", Tickets.HashOf(token)), ("@u", userId), ("@p", string.Join(',', permissions.Distinct())), ("@e", expires.ToUnixTimeMilliseconds())));
        return (token, userId, expires);
    }

    /// <summary>Who a live token belongs to, or null for an unknown, ended or expired one.</summary>
    public async Task<TokenInfo?> VerifyAsync(string? token)
    {
        // Tokens from Tickets.NewSecret are 43 characters long, so anything over 200 is turned
        // away before hashing or a query.
        if (string.IsNullOrEmpty(token) || token.Length > 200)
        {
            return null;
        }
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT t.user_id, u.first_name, t.permissions, t.expires_ms FROM social_tokens t JOIN social_users u ON u.user_id = t.user_id WHERE t.token_hash = @h",
            r => (User: r.GetString(0), First: r.GetString(1), Permissions: r.GetString(2), Expires: r.GetInt64(3)), ("@h", Tickets.HashOf(token))));
        // A token is dead from the very millisecond it expires; its row is not deleted here.
        if (rows.Count == 0 || rows[0].Expires <= clock.GetUtcNow().ToUnixTimeMilliseconds())
        {
            return null;
        }
        return new TokenInfo(rows[0].User, rows[0].First, rows[0].Permissions.Split(',', StringSplitOptions.RemoveEmptyEntries));
    }

    public Task<bool> UserExistsAsync(string userId) =>
        database.ReadAsync(async c => await Sql.ScalarAsync(c, null, "SELECT 1 FROM social_users WHERE user_id = @u", ("@u", userId)) is not null);

    /// <summary>
    /// Ends this one token and leaves the user's others live; a token with no row deletes nothing.
    /// </summary>
    public Task LogoutAsync(string token) =>
        database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "DELETE FROM social_tokens WHERE token_hash = @h", ("@h", Tickets.HashOf(token))));
}
