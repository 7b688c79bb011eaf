namespace Stumpora.Game.Platform.Analytics;

/// <summary>An analytics channel: takes events and delivers them in the background, dropping what it cannot deliver.</summary>
public interface IAnalyticsChannel
{
    void Record(string channel, string eventName, IReadOnlyDictionary<string, string>? parameters);
}
