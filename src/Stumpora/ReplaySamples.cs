using Stumpora.Engine.Headless;
using Stumpora.Game;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Protocol;

namespace Stumpora;

/// <summary>Records of real matches against the computer, played headless on autoplay, for the screenshots of the replays.</summary>
internal static class ReplaySamples
{
    /// <summary>A whole match of type <paramref name="matchNo"/>; null if it never reached its result.</summary>
    public static MatchReplay? Record(ulong seed, int matchNo)
    {
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(Game.Account.StoredKeys.MatchNo, matchNo);
        using var host = MatchSession.Start(new HeadlessPlatform(), settings, seed, MatchScene.Name, autoplay: true);
        host.DrawEnabled = false;
        if (!host.RunUntil(() => host.CurrentScene!.Find<UIController>()!.result is not null, ScreenshotSituation.MaxWaitSeconds))
        {
            return null;
        }
        return host.CurrentScene!.Find<GameManager>()!.Recorder?.Record;
    }
}
