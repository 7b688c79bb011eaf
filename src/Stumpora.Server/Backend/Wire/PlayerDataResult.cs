namespace Stumpora.Server.Backend.Wire;

/// <summary>The caller's per-player data.</summary>
public sealed record PlayerDataResult(Dictionary<string, string> Data);
