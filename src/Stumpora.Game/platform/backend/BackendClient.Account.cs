/*
 * Sends the account, data and statistics calls through the client's Get and Post helpers, which
 * attach the session ticket and may renew it and repeat the call after a 401. Each reply is then
 * reshaped for the caller: unwrapped from its envelope record, or reduced by Plain to the bare
 * outcome. A failure keeps its status, message and detail lines through that step.
 */
namespace Stumpora.Game.Platform.Backend;

/// <summary>Display name, avatar, profile, player data, title data and statistics.</summary>
public sealed partial class BackendClient
{
    /// <summary>Answers the display name the server accepted.</summary>
    public async Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default)
    {
        var result = await Post<Dictionary<string, string>>("account/display-name", new { displayName }, cancellationToken);
        // Success needs the displayName key in the reply as well as a good status. A 200 without
        // that key becomes a Fail that still has Status 200, so test Success rather than Status.
        return result is { Success: true, Value: { } reply } && reply.TryGetValue("displayName", out var accepted)
            ? BackendResult<string>.Ok(accepted, result.Status)
            : BackendResult<string>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));
    }

    /// <summary>
    /// Plain discards the returned dictionary, yet the body must still parse as a JSON object of
    /// strings, or the transport reports a failure.
    /// </summary>
    public async Task<BackendResult> UpdateAvatarUrlAsync(string avatarUrl, CancellationToken cancellationToken = default) =>
        Plain(await Post<Dictionary<string, string>>("account/avatar", new { avatarUrl }, cancellationToken));

    /// <summary>A player's display name and avatar address; the caller's own when no account is given.</summary>
    public Task<BackendResult<BackendProfile>> GetPlayerProfileAsync(string? accountId = null, CancellationToken cancellationToken = default) =>
        Post<BackendProfile>("account/profile", new { accountId }, cancellationToken);

    /// <summary>All of the player's own key/value data.</summary>
    public async Task<BackendResult<Dictionary<string, string>>> GetPlayerDataAsync(CancellationToken cancellationToken = default) =>
        Data(await Get<DataReply>("player-data", cancellationToken));

    /// <summary>Writes the pairs (all or none); a null value removes its key. Success means the save is durable.</summary>
    public async Task<BackendResult> UpdatePlayerDataAsync(IReadOnlyDictionary<string, string?> data, CancellationToken cancellationToken = default) =>
        Plain(await Post<Dictionary<string, string>>("player-data", new { data }, cancellationToken));

    public async Task<BackendResult<Dictionary<string, string>>> GetTitleDataAsync(CancellationToken cancellationToken = default) =>
        Data(await Get<DataReply>("title-data", cancellationToken));

    public async Task<BackendResult> UpdatePlayerStatisticsAsync(IReadOnlyList<BackendStatistic> statistics, CancellationToken cancellationToken = default) =>
        Plain(await Post<Dictionary<string, string>>("statistics", new { statistics }, cancellationToken));

    public async Task<BackendResult<List<BackendStatistic>>> GetPlayerStatisticsAsync(CancellationToken cancellationToken = default)
    {
        var result = await Get<StatisticsReply>("statistics", cancellationToken);
        // The list sits inside a reply record, so a result of another type has to be built for
        // success and failure alike.
        return result is { Success: true, Value: { } reply }
            ? BackendResult<List<BackendStatistic>>.Ok(reply.Statistics, result.Status)
            : BackendResult<List<BackendStatistic>>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));
    }

    /// <summary>
    /// Fail puts the message in front of the details again, so only DetailLines are passed on;
    /// passing ErrorReport would repeat the message. For example, the report "Refused\nName: taken"
    /// yields the detail "Name: taken", and Fail rebuilds the same two lines.
    /// </summary>
    private static BackendResult<Dictionary<string, string>> Data(BackendResult<DataReply> result) =>
        result is { Success: true, Value: { } reply }
            ? BackendResult<Dictionary<string, string>>.Ok(reply.Data, result.Status)
            : BackendResult<Dictionary<string, string>>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));

    /// <summary>
    /// Mirrors the reply's JSON envelope: the property name must match its "data" key, though
    /// letter case does not matter under the transport's Web options.
    /// </summary>
    private sealed record DataReply(Dictionary<string, string> Data);

    private sealed record StatisticsReply(List<BackendStatistic> Statistics);
}
