using Stumpora.Game.Platform.Analytics;

namespace Stumpora.Game.Online;

/// <summary>Sends one situation to both analytics channels, as most situations go.</summary>
public static class Analytics
{
    public static void Both(IAnalyticsChannel? engine, AnalyticsController? service, string engineName, string? serviceName = null, IReadOnlyDictionary<string, string>? parameters = null)
    {
        EngineAnalytics.CustomEvent(engine, engineName, parameters);
        service?.LogCustomEvent(serviceName ?? engineName);
    }
}
