namespace Stumpora.Game.Platform.Backend;

/// <summary>Online matches' records kept by the back-end: the players upload, anyone fetches by the short code.</summary>
public sealed partial class BackendClient
{
    /// <summary>Keeps the signed-in player's record of an online match; its short code.</summary>
    public async Task<BackendResult<string>> UploadReplayAsync(byte[] record, CancellationToken cancellationToken = default)
    {
        var result = await Post<ReplayReply>("replays", new { record = Convert.ToBase64String(record) }, cancellationToken);
        return result is { Success: true, Value.Code: { } code }
            ? BackendResult<string>.Ok(code, result.Status)
            : BackendResult<string>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));
    }

    /// <summary>The record kept under <paramref name="code"/> (no sign-in needed); 404 when the code names none.</summary>
    public async Task<BackendResult<byte[]>> FetchReplayAsync(string code, CancellationToken cancellationToken = default)
    {
        var result = await _transport.SendAsync<ReplayReply>(HttpMethod.Get, "api/replays/" + Uri.EscapeDataString(code), null, null, cancellationToken);
        if (result is not { Success: true, Value.Record: { } text })
        {
            return BackendResult<byte[]>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));
        }
        try
        {
            return BackendResult<byte[]>.Ok(Convert.FromBase64String(text), result.Status);
        }
        catch (FormatException)
        {
            return BackendResult<byte[]>.Fail(502, "The back-end's answer is not a record", "Record: not base64.");
        }
    }

    private sealed record ReplayReply(string? Code, string? Record);
}
