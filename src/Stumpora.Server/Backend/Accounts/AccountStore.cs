/*
 * Reads and writes the accounts table. Each insert runs in a database.WriteAsync callback that
 * first repeats its "is this taken" look-up, so the check and the insert share one writer; reads
 * go through database.ReadAsync and pass null where writes pass their transaction. Accounts start
 * in one of two ways: with e-mail, username and password hash, or with just one sign-in key. Times
 * are Unix milliseconds from the injected clock.
 */
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Accounts;

/// <summary>Accounts and their ways in: e-mail and password, custom id, device id, social user.</summary>
public sealed class AccountStore(Database database, TimeProvider clock)
{
    /// <summary>Columns that hold a sign-in key; names come from here only, never from a request.</summary>
    public enum KeyKind
    {
        CustomId,
        DeviceId,
        SocialUser,
    }

    /// <summary>
    /// Takes the e-mail and password hash as final values: LoginService.RegisterAsync normalises
    /// and hashes before calling. A taken e-mail or username surfaces as a 409 BackendException,
    /// and RegisterAsync relies on that status to tell a refusal from other failures when it gives
    /// back rate-limit counts.
    /// </summary>
    public Task<string> CreateEmailAccountAsync(string email, string username, string passwordHash, string? displayName) =>
        database.WriteAsync(async (c, t) =>
        {
            if (await Sql.ScalarAsync(c, t, "SELECT 1 FROM accounts WHERE email = @e", ("@e", email)) is not null)
            {
                throw new BackendException(StatusCodes.Status409Conflict, "Email address not available", "Email: Email address already exists.");
            }
            var usernameKey = NameRules.UsernameKey(username);
            // A username is refused when either its exact text or its derived key is already
            // present, so both are stored on insert.
            if (await Sql.ScalarAsync(c, t, "SELECT 1 FROM accounts WHERE username = @u OR username_key = @k", ("@u", username), ("@k", usernameKey)) is not null)
            {
                throw new BackendException(StatusCodes.Status409Conflict, "Username not available", "Username: User name already exists.");
            }
            var id = Tickets.NewId();
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO accounts (account_id, email, username, username_key, password_hash, display_name, created_ms, last_login_ms) VALUES (@id, @e, @u, @k, @h, @d, @now, @now)",
                ("@id", id), ("@e", email), ("@u", username), ("@k", usernameKey), ("@h", passwordHash), ("@d", displayName), ("@now", now));
            return id;
        });

    public Task<(string AccountId, string PasswordHash)?> FindByEmailAsync(string email) =>
        database.ReadAsync(async c =>
        {
            // No match gives null instead of an exception; LoginService.EmailAsync still runs the
            // password check with a null hash in that case.
            var rows = await Sql.ListAsync(c, null, "SELECT account_id, password_hash FROM accounts WHERE email = @e",
                r => (r.GetString(0), r.GetString(1)), ("@e", email));
            return rows.Count == 0 ? ((string, string)?)null : rows[0];
        });

    /// <summary>Finds the account with this key, creating it when asked; the key is stored hashed unless it is a social user id.</summary>
    public async Task<(string AccountId, bool Created)?> FindOrCreateAsync(KeyKind kind, string key, bool create, Func<Task>? beforeCreate = null)
    {
        // The column name is spliced into the SQL text, since a parameter can only carry a value.
        // A new KeyKind needs its own arm, because the last arm takes whatever is left.
        var column = kind switch
        {
            KeyKind.CustomId => "custom_id_hash",
            KeyKind.DeviceId => "device_id_hash",
            _ => "social_user_id",
        };
        // The look-ups and the insert all use this one value; storing a key in another form would
        // leave existing accounts unfindable.
        var stored = kind == KeyKind.SocialUser ? key : Tickets.HashOf(key);
        var select = $"SELECT account_id FROM accounts WHERE {column} = @k";
        // Returning players end here, without taking the writer or running beforeCreate.
        if (await database.ReadAsync(c => Sql.ScalarAsync(c, null, select, ("@k", stored))) is string found)
        {
            return (found, false);
        }
        if (!create)
        {
            return null;
        }
        // Runs after the first miss and outside the writer, and may throw to refuse the new
        // account. The second look-up can still find one, so a caller that counted something here
        // must undo it when Created is false, as LoginService.KeyedAsync does.
        if (beforeCreate is not null)
        {
            await beforeCreate();
        }
        return await database.WriteAsync<(string, bool)?>(async (c, t) =>
        {
            // Checked again inside the writer: two first sign-ins with one key make one account.
            if (await Sql.ScalarAsync(c, t, select, ("@k", stored)) is string existing)
            {
                return (existing, false);
            }
            var id = Tickets.NewId();
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await Sql.ExecuteAsync(c, t, $"INSERT INTO accounts (account_id, {column}, created_ms, last_login_ms) VALUES (@id, @k, @now, @now)",
                ("@id", id), ("@k", stored), ("@now", now));
            return (id, true);
        });
    }

    public Task SetDisplayNameAsync(string accountId, string displayName) =>
        database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "UPDATE accounts SET display_name = @d WHERE account_id = @id", ("@d", displayName), ("@id", accountId)));

    /// <summary>
    /// An empty URL clears the avatar: it is stored as NULL, so profiles and name look-ups return
    /// null rather than an empty text.
    /// </summary>
    public Task SetAvatarAsync(string accountId, string avatarUrl) =>
        database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "UPDATE accounts SET avatar_url = @a WHERE account_id = @id",
            ("@a", avatarUrl.Length == 0 ? null : avatarUrl), ("@id", accountId)));

    public async Task<PlayerProfile?> GetProfileAsync(string accountId)
    {
        // Times leave as round-trip text in UTC: a stored 0 would read
        // 1970-01-01T00:00:00.0000000+00:00.
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT account_id, display_name, avatar_url, created_ms, last_login_ms FROM accounts WHERE account_id = @id",
            r => new PlayerProfile(r.GetString(0), Sql.TextOrNull(r, 1), Sql.TextOrNull(r, 2),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)).ToString("O"),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)).ToString("O")),
            ("@id", accountId)));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Display names and avatars of several accounts at once.</summary>
    public async Task<Dictionary<string, (string? DisplayName, string? AvatarUrl)>> GetNamesAsync(IReadOnlyList<string> accountIds)
    {
        // An empty list must stop here, because PostgreSQL rejects "IN ()" as a syntax error.
        if (accountIds.Count == 0)
        {
            return [];
        }
        var names = string.Join(", ", accountIds.Select((_, i) => "@a" + i));
        var parameters = accountIds.Select((id, i) => ("@a" + i, (object?)id)).ToArray();
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null,
            $"SELECT account_id, display_name, avatar_url FROM accounts WHERE account_id IN ({names})",
            r => (Id: r.GetString(0), Name: Sql.TextOrNull(r, 1), Avatar: Sql.TextOrNull(r, 2)), parameters));
        // Ids without an account are simply absent from the result, so callers must look up with
        // TryGetValue or similar.
        return rows.ToDictionary(r => r.Id, r => (r.Name, r.Avatar));
    }
}
