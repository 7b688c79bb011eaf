namespace Stumpora.Server.Backend.Wire;

/// <summary>The match's seed (base64): every roll of it can be checked now.</summary>
public sealed record DiceSeedResult(byte[] Seed);
