namespace Stumpora.Server.Backend.Security;

/// <summary>Hits counted in a key's window and when that window ends.</summary>
public readonly record struct RateCount(int Hits, DateTimeOffset WindowEnds);
