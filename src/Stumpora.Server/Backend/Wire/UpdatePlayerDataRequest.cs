namespace Stumpora.Server.Backend.Wire;

/// <summary>Pairs to write; a null value removes the key.</summary>
public sealed record UpdatePlayerDataRequest(Dictionary<string, string?>? Data);
