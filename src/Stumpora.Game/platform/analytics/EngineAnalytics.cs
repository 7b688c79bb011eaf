namespace Stumpora.Game.Platform.Analytics;

/// <summary>The engine's analytics channel: a named custom event with optional named parameters.</summary>
public static class EngineAnalytics
{
    public const string Channel = "engine";

    /// <summary>Records the event; without a channel (nothing recorded in this run) it is dropped.</summary>
    public static void CustomEvent(IAnalyticsChannel? channel, string eventName, IReadOnlyDictionary<string, string>? parameters = null) =>
        channel?.Record(Channel, eventName, parameters);
}
