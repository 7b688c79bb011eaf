using System.Globalization;

namespace Stumpora.Game.Platform.Backend;

/// <summary>The push channel: the signed-in player's messages, collected by a long poll.</summary>
public sealed partial class BackendClient
{
    /// <summary>Waits up to <paramref name="waitSeconds"/> (0 to 25) for this session's push messages; empty when none came.</summary>
    public async Task<BackendResult<List<BackendPushMessage>>> WaitForPushAsync(int waitSeconds, CancellationToken cancellationToken = default)
    {
        var result = await Get<PushReply>("push?wait=" + waitSeconds.ToString(CultureInfo.InvariantCulture), cancellationToken);
        return result is { Success: true, Value: { } reply }
            ? BackendResult<List<BackendPushMessage>>.Ok(reply.Messages ?? [], result.Status)
            : BackendResult<List<BackendPushMessage>>.Fail(result.Status, result.ErrorMessage, string.Join('\n', result.DetailLines));
    }

    private sealed record PushReply(List<BackendPushMessage>? Messages);
}
