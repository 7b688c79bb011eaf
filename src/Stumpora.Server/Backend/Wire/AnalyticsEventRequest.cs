namespace Stumpora.Server.Backend.Wire;

/// <summary>One analytics event with optional named parameters.</summary>
public sealed record AnalyticsEventRequest(string? EventName, Dictionary<string, string?>? Parameters = null);
