namespace Stumpora.Server.Backend.Wire;

/// <summary>The match against the computer whose seed is wanted (its rolls end there).</summary>
public sealed record DiceSeedRequest(string? Reference);
