namespace Stumpora.Server.Sessions;

/// <summary>Who a session ticket belongs to; <paramref name="SessionId"/> names the session (never the ticket) for <see cref="SessionEndings"/>, empty when it cannot end early.</summary>
public sealed record SessionInfo(string AccountId, string DisplayName, string SessionId = "");

/// <summary>
/// Checks a session ticket issued by a back-end login. Every service on the host asks this;
/// none trusts a player id sent by a client.
/// </summary>
public interface ISessionValidator
{
    /// <summary>The session, or null when the ticket is unknown or expired.</summary>
    ValueTask<SessionInfo?> ValidateAsync(string ticket, CancellationToken cancellationToken = default);
}
