namespace Stumpora.Game.Platform.Backend;

/// <summary>One statistic of the player.</summary>
public sealed record BackendStatistic(string StatisticName, int Value);
