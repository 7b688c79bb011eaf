using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora.Game.Online;

/// <summary>Sends one situation to both analytics channels, as most situations go.</summary>
public static class Analytics
{
    public static void Both(Behaviour from, string engineName, string? serviceName = null, IReadOnlyDictionary<string, string>? parameters = null)
    {
        EngineAnalytics.CustomEvent(from.Host, engineName, parameters);
        from.Scene.Find<AnalyticsController>()?.LogCustomEvent(serviceName ?? engineName);
    }
}
