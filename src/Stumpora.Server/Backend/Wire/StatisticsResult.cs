namespace Stumpora.Server.Backend.Wire;

/// <summary>The caller's statistics.</summary>
public sealed record StatisticsResult(List<StatisticValue> Statistics);
