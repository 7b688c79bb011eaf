using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Platform.Analytics;

/// <summary>The engine's analytics channel: a named custom event with optional named parameters.</summary>
public static class EngineAnalytics
{
    public const string Channel = "engine";

    public static void CustomEvent(GameHost host, string eventName, IReadOnlyDictionary<string, string>? parameters = null) =>
        host.TryGetService<IAnalyticsChannel>()?.Record(Channel, eventName, parameters);
}
