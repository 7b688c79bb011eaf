using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

/// <summary>An online match's record goes to the back-end once it closes; the code it gets is written into the stored file.</summary>
public static class ReplayUpload
{
    public static async Task StartAsync(BackendClient backend, MainLoopQueue loop, ReplayStore? store, Log log, MatchReplay record, string? path)
    {
        var result = await backend.UploadReplayAsync(ReplayFormat.Write(record));
        loop.Post(() =>
        {
            if (result is not { Success: true, Value: { } code })
            {
                log.Warning($"The match record was not kept by the back-end: {result.ErrorReport}");
                return;
            }
            log.Info($"The match record is kept as {code}");
            if (store is not null && path is not null)
            {
                store.SetCode(path, code, log);
            }
        });
    }
}
