using System.Collections.Concurrent;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Accounts;

/// <summary>
/// Session tickets: made at every sign-in, stored only as hashes, ended by logout or expiry.
/// Recent look-ups are cached briefly so a stream of saves does not read the table each time; not
/// in a cluster, where a logout or a new name on another server would go unseen here for that long.
/// </summary>
public sealed class SessionStore(Database database, TimeProvider clock, BackendOptions options, SessionEndings endings) : ISessionValidator
{
    private readonly TimeSpan _cacheFor = options.Redis.Length > 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(30);
    private readonly ConcurrentDictionary<string, (SessionInfo Session, long ExpiresMs, long CachedUntilMs)> _cache = new(StringComparer.Ordinal);

    // Tickets ended lately, so a look-up racing the logout cannot cache them again.
    private readonly ConcurrentDictionary<string, long> _ended = new(StringComparer.Ordinal);

    /// <summary>A new ticket for the account; also records the sign-in time.</summary>
    public async Task<(string Ticket, DateTimeOffset Expires)> CreateAsync(string accountId)
    {
        var ticket = Tickets.NewSecret();
        var now = clock.GetUtcNow();
        var expires = now + options.SessionLifetime;
        await database.WriteAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t, "DELETE FROM sessions WHERE account_id = @a AND expires_ms < @now",
                ("@a", accountId), ("@now", now.ToUnixTimeMilliseconds()));
            await Sql.ExecuteAsync(c, t, "INSERT INTO sessions (ticket_hash, account_id, created_ms, expires_ms) VALUES (@h, @a, @c, @e)",
                ("@h", Tickets.HashOf(ticket)), ("@a", accountId), ("@c", now.ToUnixTimeMilliseconds()), ("@e", expires.ToUnixTimeMilliseconds()));
            await Sql.ExecuteAsync(c, t, "UPDATE accounts SET last_login_ms = @now WHERE account_id = @a",
                ("@now", now.ToUnixTimeMilliseconds()), ("@a", accountId));
            return 0;
        });
        return (ticket, expires);
    }

    /// <inheritdoc />
    public async ValueTask<SessionInfo?> ValidateAsync(string ticket, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200)
        {
            return null;
        }
        var hash = Tickets.HashOf(ticket);
        var nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (_ended.ContainsKey(hash))
        {
            return null;
        }
        if (_cache.TryGetValue(hash, out var cached) && cached.CachedUntilMs > nowMs)
        {
            return cached.ExpiresMs > nowMs ? cached.Session : null;
        }
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT s.account_id, a.display_name, s.expires_ms FROM sessions s JOIN accounts a ON a.account_id = s.account_id WHERE s.ticket_hash = @h",
            r => (Account: r.GetString(0), Name: Sql.TextOrNull(r, 1) ?? "", Expires: r.GetInt64(2)), ("@h", hash)), cancellationToken);
        if (rows.Count == 0 || rows[0].Expires <= nowMs || _ended.ContainsKey(hash))
        {
            _cache.TryRemove(hash, out _);
            return null;
        }
        var session = new SessionInfo(rows[0].Account, rows[0].Name, hash);
        if (_cacheFor <= TimeSpan.Zero)
        {
            return session;
        }
        if (_cache.Count > 100_000)
        {
            _cache.Clear();
        }
        _cache[hash] = (session, rows[0].Expires, nowMs + (long)_cacheFor.TotalMilliseconds);
        return session;
    }

    /// <summary>Ends the ticket at once, here and in the table.</summary>
    public async Task EndAsync(string ticket)
    {
        var hash = Tickets.HashOf(ticket);
        var nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (old, at) in _ended)
        {
            if (at < nowMs - (2 * (long)_cacheFor.TotalMilliseconds))
            {
                _ended.TryRemove(old, out _);
            }
        }
        _ended[hash] = nowMs;
        _cache.TryRemove(hash, out _);
        await database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "DELETE FROM sessions WHERE ticket_hash = @h", ("@h", hash)));
        _cache.TryRemove(hash, out _);
        // Room connections opened with this ticket end too.
        endings.Report(hash);
    }

    /// <summary>Drops cached look-ups of an account so a new display name shows at once.</summary>
    public void Forget(string accountId)
    {
        foreach (var (hash, entry) in _cache)
        {
            if (entry.Session.AccountId == accountId)
            {
                _cache.TryRemove(hash, out _);
            }
        }
    }
}
