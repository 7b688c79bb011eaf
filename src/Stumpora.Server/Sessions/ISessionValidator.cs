namespace Stumpora.Server.Sessions;

/// <summary>Who a session ticket belongs to.</summary>
public sealed record SessionInfo(string AccountId, string DisplayName);

/// <summary>
/// Checks a session ticket issued by a back-end login. Every service on the host asks this;
/// none trusts a player id sent by a client.
/// </summary>
public interface ISessionValidator
{
    /// <summary>The session, or null when the ticket is unknown or expired.</summary>
    ValueTask<SessionInfo?> ValidateAsync(string ticket, CancellationToken cancellationToken = default);
}
