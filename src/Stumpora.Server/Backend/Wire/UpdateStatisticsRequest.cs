namespace Stumpora.Server.Backend.Wire;

/// <summary>Statistics to set for the caller.</summary>
public sealed record UpdateStatisticsRequest(List<StatisticValue?>? Statistics);
