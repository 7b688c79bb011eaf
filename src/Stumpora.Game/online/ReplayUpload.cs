using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

/// <summary>An online match's record goes to the back-end once it closes; the code it gets is written into the stored file.</summary>
public static class ReplayUpload
{
    /// <summary>How often, and how far apart, an upload is tried again while the room has not booked the match's end yet.</summary>
    public const int Tries = 5;

    public static readonly TimeSpan TryAgainAfter = TimeSpan.FromSeconds(1);

    public static async Task StartAsync(BackendClient backend, MainLoopQueue loop, ReplayStore? store, Log log, MatchReplay record, string? path)
    {
        var file = ReplayFormat.Write(record);
        var result = await backend.UploadReplayAsync(file);
        // The back-end keeps a record only once the room has booked the match's end, which may come a moment after the result shows.
        for (var i = 1; i < Tries && result is { Status: 409, ErrorMessage: "Match not ended" }; i++)
        {
            await Task.Delay(TryAgainAfter);
            result = await backend.UploadReplayAsync(file);
        }
        loop.Post(() =>
        {
            if (result is not { Success: true, Value: { } code })
            {
                log.Warning($"The match record was not kept by the back-end: {result.ErrorReport}");
                if (IsFinal(result) && store is not null && path is not null)
                {
                    store.SetNotKept(path, log);
                }
                return;
            }
            log.Info($"The match record is kept as {code}");
            if (store is not null && path is not null)
            {
                store.SetCode(path, code, log);
            }
        });
    }

    /// <summary>A refusal no later upload mends (not a session to renew, a busy or unreachable server, or an end the room has yet to book).</summary>
    public static bool IsFinal(BackendResult result) =>
        result.Status is >= 400 and < 500 and not 401 and not 429 && result is not { Status: 409, ErrorMessage: "Match not ended" };
}
