namespace Stumpora.Server.Backend.Wire;

/// <summary>One statistic of a player.</summary>
public sealed record StatisticValue(string? StatisticName, int? Value);
