namespace Stumpora.Game.Platform.Backend;

/// <summary>Leaderboards, server time, hosted functions and analytics.</summary>
public sealed partial class BackendClient
{
    /// <summary>Up to <paramref name="maxResultsCount"/> rows from 0-based <paramref name="startPosition"/>.</summary>
    public async Task<BackendResult<List<BackendLeaderboardEntry>>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default) =>
        Rows(await Post<LeaderboardReply>("leaderboard", new { statisticName, startPosition, maxResultsCount }, cancellationToken));

    /// <summary>Rows around a player (the signed-in one when no account is given).</summary>
    public async Task<BackendResult<List<BackendLeaderboardEntry>>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, string? accountId = null, CancellationToken cancellationToken = default) =>
        Rows(await Post<LeaderboardReply>("leaderboard/around", new { statisticName, maxResultsCount, accountId }, cancellationToken));

    /// <summary>The back-end's clock; the timers measure with it, never with the device's.</summary>
    public Task<BackendResult<BackendServerTime>> GetServerTimeAsync(CancellationToken cancellationToken = default) =>
        Get<BackendServerTime>("time", cancellationToken);

    /// <summary>
    /// Posts a JSON text to a hosted function (setPlayerChoice, setFirebaseDeviceToken,
    /// sendnotification) with the session ticket; the result's Status is the answer's status code.
    /// </summary>
    public async Task<BackendResult> PostToFunctionAsync(string functionPath, string json, CancellationToken cancellationToken = default) =>
        Plain(await _transport.PostTextAsync("api/functions/" + functionPath.TrimStart('/'), json, SessionTicket, cancellationToken));

    /// <summary>The analytics sink; callers never wait on it for anything but delivery.</summary>
    public async Task<BackendResult> SendAnalyticsEventAsync(string eventName, IReadOnlyDictionary<string, string>? parameters = null, CancellationToken cancellationToken = default) =>
        Plain(await Post<Dictionary<string, string>>("analytics", new { eventName, parameters }, cancellationToken));

    private static BackendResult<List<BackendLeaderboardEntry>> Rows(BackendResult<LeaderboardReply> result) =>
        result is { Success: true, Value: { } reply }
            ? BackendResult<List<BackendLeaderboardEntry>>.Ok(reply.Entries, result.Status)
            : BackendResult<List<BackendLeaderboardEntry>>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));

    private sealed record LeaderboardReply(List<BackendLeaderboardEntry> Entries);
}
